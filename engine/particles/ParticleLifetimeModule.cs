namespace Aftermath.Engine;

/// <summary>How a particle's colour and size change from birth to death (linearly), when enabled.</summary>
public sealed class ParticleLifetimeModule
{
    public bool enabled;

    public Color endColor = Color.clear;

    /// <summary>The size at death, as a factor of the start size.</summary>
    [ContentRange(0, 10_000)]
    public float endSize = 1f;
}
