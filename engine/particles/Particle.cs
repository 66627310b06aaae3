using System.Numerics;

namespace Aftermath.Engine;

/// <summary>One live particle, in world space; the renderer reads these straight from the system.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>Seconds left to live.</summary>
    public float remainingLifetime;
    public float startLifetime;
    public float startSize;
    public float size;
    public Color startColor;
    public Color color;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float age01 => startLifetime > 0f ? 1f - remainingLifetime / startLifetime : 1f;
}
