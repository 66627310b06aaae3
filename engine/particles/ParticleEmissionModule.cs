namespace Aftermath.Engine;

/// <summary>How many particles a system emits: a steady rate and bursts at times in the cycle.</summary>
public sealed class ParticleEmissionModule
{
    public bool enabled = true;

    /// <summary>Particles per second of system time.</summary>
    [ContentRange(0, 100_000)]
    public float rateOverTime = 10f;

    public List<ParticleBurst> bursts = new();
}
