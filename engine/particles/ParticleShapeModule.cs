namespace Aftermath.Engine;

/// <summary>Where particles are born and which way they fly.</summary>
public sealed class ParticleShapeModule
{
    public bool enabled = true;

    public ParticleShapeType shapeType = ParticleShapeType.Cone;

    [ContentRange(0, 10_000)]
    public float radius = 1f;

    /// <summary>Half-angle of the cone in degrees, around the object's up axis.</summary>
    [ContentRange(0, 180)]
    public float angle = 25f;
}

/// <summary>The emitter shape of a <see cref="ParticleShapeModule"/>.</summary>
public enum ParticleShapeType
{
    /// <summary>Born inside a sphere, flying outward.</summary>
    Sphere,
    /// <summary>Born on a disc, flying up the object's y axis within the cone's angle.</summary>
    Cone,
}
