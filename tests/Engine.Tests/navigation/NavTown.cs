/*
 * Builds scene pieces at given places and hands back the navigation component, so a test can
 * adjust its settings before stepping the world.
 */
using System.Numerics;
using Aftermath.Engine;

namespace Engine.Tests.navigation;

/// <summary>Small scenes for the navigation tests: flat ground, box obstacles and walkers.</summary>
internal static class NavTown
{
    public static NavMeshSurface Ground(float size = 40f, float cellSize = 0.25f, float y = 0f)
    {
        var go = new GameObject("ground");
        go.transform.position = new Vector3(0, y, 0);
        var surface = go.AddComponent<NavMeshSurface>();
        // Size is the full edge length centred on the object: 40 gives ground from -20 to 20.
        surface.size = new Vector3(size, 0, size);
        surface.cellSize = cellSize;
        return surface;
    }

    public static NavMeshObstacle Block(Vector3 center, Vector3 size, string name = "block")
    {
        var go = new GameObject(name);
        go.transform.position = center;
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.size = size;
        return obstacle;
    }

    public static NavMeshAgent Walker(Vector3 at, string name = "walker")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    /// <summary>
    /// Leaves out height, so a difference in y between a walker and its goal does not count.
    /// </summary>
    public static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
