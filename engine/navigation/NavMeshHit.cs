using System.Numerics;

namespace Aftermath.Engine;

/// <summary>The answer of a surface query: the point found and how far it lies from the point asked about.</summary>
public struct NavMeshHit
{
    public Vector3 position { get; internal set; }

    public float distance { get; internal set; }

    public bool hit { get; internal set; }

    public Vector3 normal { get; internal set; }

    /// <summary>The area bits of the point (the one walkable area is bit 0).</summary>
    public int mask { get; internal set; }
}
