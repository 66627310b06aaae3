namespace Aftermath.Engine;

/// <summary>A start value: a constant, or a random pick between two constants for each particle.</summary>
public readonly record struct ParticleRange(float min, float max)
{
    public ParticleRange(float constant) : this(constant, constant) { }

    public static implicit operator ParticleRange(float constant) => new(constant);

    public float constant => min;

    internal float Pick(ref ParticleRandom random) => min == max ? min : min + (max - min) * random.Next01();
}
