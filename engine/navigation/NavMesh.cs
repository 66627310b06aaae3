using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// Queries on the walkable surface of the world running on this thread. A world without any
/// <see cref="NavMeshSurface"/> counts as open ground everywhere: paths are straight lines.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    private static NavigationService Current => NavigationService.Of(World.Current);

    /// <summary>The point of the surface nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
        => Current.SamplePosition(sourcePosition, out hit, maxDistance, areaMask);

    /// <summary>Computes a path at once into <paramref name="path"/>; false when there is none.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
        => Current.CalculatePath(sourcePosition, targetPosition, areaMask, path);
}
