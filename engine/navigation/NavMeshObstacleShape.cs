namespace Aftermath.Engine;

/// <summary>The outline of a <see cref="NavMeshObstacle"/>.</summary>
public enum NavMeshObstacleShape
{
    /// <summary>A vertical cylinder of the obstacle's radius.</summary>
    Capsule = 0,
    /// <summary>A box of the obstacle's size, turned with the object about the vertical axis.</summary>
    Box = 1,
}
