namespace Aftermath.Engine;

/// <summary>Whether a path reaches its goal.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path ends at the goal.</summary>
    PathComplete = 0,
    /// <summary>The goal is off the surface or out of reach; the path ends at the nearest reachable point.</summary>
    PathPartial = 1,
    /// <summary>No path (no surface near the start).</summary>
    PathInvalid = 2,
}
