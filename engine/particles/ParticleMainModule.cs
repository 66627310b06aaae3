namespace Aftermath.Engine;

/// <summary>The main settings of a <see cref="ParticleSystem"/>: its cycle, start values and simulation speed.</summary>
public sealed class ParticleMainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    [ContentRange(0, 3_600)]
    public float duration = 5f;

    public bool loop = true;

    /// <summary>A looping system that starts playing begins as if it had already run one cycle.</summary>
    public bool prewarm;

    public bool playOnAwake = true;

    [ContentRange(0, 3_600)]
    public ParticleRange startLifetime = 5f;

    [ContentRange(-10_000, 10_000)]
    public ParticleRange startSpeed = 5f;

    [ContentRange(0, 10_000)]
    public ParticleRange startSize = 1f;

    public Color startColor = Color.white;

    /// <summary>Multiplies the engine's gravity (9.81 down) on the particles' velocity.</summary>
    [ContentRange(-1_000, 1_000)]
    public float gravityModifier;

    /// <summary>Multiplies the system's time; the game sets it to its speed.</summary>
    [ContentRange(0, 1_000)]
    public float simulationSpeed = 1f;

    [ContentRange(0, 100_000)]
    public int maxParticles = 1000;

    /// <summary>Seed of the system's own random picks.</summary>
    public uint randomSeed = 1;
}
