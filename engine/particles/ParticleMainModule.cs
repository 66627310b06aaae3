namespace Aftermath.Engine;

/// <summary>The main settings of a <see cref="ParticleSystem"/>: its cycle, start values and simulation speed.</summary>
public sealed class ParticleMainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;

    public bool loop = true;

    /// <summary>A looping system that starts playing begins as if it had already run one cycle.</summary>
    public bool prewarm;

    public bool playOnAwake = true;

    public ParticleRange startLifetime = 5f;

    public ParticleRange startSpeed = 5f;

    public ParticleRange startSize = 1f;

    public Color startColor = Color.white;

    /// <summary>Multiplies the engine's gravity (9.81 down) on the particles' velocity.</summary>
    public float gravityModifier;

    /// <summary>Multiplies the system's time; the game sets it to its speed.</summary>
    public float simulationSpeed = 1f;

    public int maxParticles = 1000;

    /// <summary>Seed of the system's own random picks.</summary>
    public uint randomSeed = 1;
}
