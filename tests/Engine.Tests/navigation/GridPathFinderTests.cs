using System.Numerics;
using Aftermath.Engine;

namespace Engine.Tests.navigation;

public class GridPathFinderTests
{
    /// <summary>Plain Dijkstra over the same moves (8 neighbours, no cutting of blocked corners), in cells.</summary>
    private static float GridDistance(NavGrid grid, int from, int to)
    {
        var cost = new float[grid.CellCount];
        Array.Fill(cost, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        cost[from] = 0f;
        queue.Enqueue(from, 0f);
        while (queue.TryDequeue(out int cell, out float c))
        {
            if (c > cost[cell]) continue;
            if (cell == to) return c;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int next = cell + dx + dz * grid.Stride;
                    if (!grid.IsWalkable(next)) continue;
                    if (dx != 0 && dz != 0 && (!grid.IsWalkable(cell + dx) || !grid.IsWalkable(cell + dz * grid.Stride))) continue;
                    float nc = c + (dx != 0 && dz != 0 ? MathF.Sqrt(2f) : 1f);
                    if (nc >= cost[next]) continue;
                    cost[next] = nc;
                    queue.Enqueue(next, nc);
                }
        }
        return float.PositiveInfinity;
    }

    [Fact]
    public void PathsOnRandomBlocksAreOpenAndNoLongerThanTheBestGridPath()
    {
        using var host = new HeadlessHost();
        NavTown.Ground(size: 30f, cellSize: 0.5f);
        var random = new Random(5);
        for (int i = 0; i < 30; i++)
        {
            var block = NavTown.Block(new Vector3(random.Next(-14, 14), 0, random.Next(-14, 14)), new Vector3(random.Next(1, 5), 1, random.Next(1, 5)));
            block.transform.rotation = MathQ.Euler(0, random.Next(0, 90), 0);
        }
        var grid = NavigationService.Of(host.World).Grid;
        var obstacles = NavigationService.Of(host.World).Obstacles;
        var path = new NavMeshPath();
        int reached = 0;
        for (int pair = 0; pair < 60; pair++)
        {
            Vector3 a, b;
            do a = new Vector3(random.NextSingle() * 28f - 14f, 0, random.NextSingle() * 28f - 14f);
            while (!grid.IsWalkable(grid.CellAt(a.X, a.Z)));
            do b = new Vector3(random.NextSingle() * 28f - 14f, 0, random.NextSingle() * 28f - 14f);
            while (!grid.IsWalkable(grid.CellAt(b.X, b.Z)));

            Assert.True(NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path));
            float best = GridDistance(grid, grid.CellAt(a.X, a.Z), grid.CellAt(b.X, b.Z)) * grid.CellSize;
            var corners = path.corners;
            Assert.Equal(float.IsFinite(best), path.status == NavMeshPathStatus.PathComplete);
            if (!float.IsFinite(best)) continue;
            reached++;
            Assert.Equal(a, corners[0]);
            Assert.Equal(b, corners[^1]);
            float length = 0f;
            for (int i = 1; i < corners.Length; i++)
            {
                Assert.True(obstacles.LineOfSight(corners[i - 1].X, corners[i - 1].Z, corners[i].X, corners[i].Z), $"pair {pair}: leg {i} enters an obstacle");
                length += Vector3.Distance(corners[i - 1], corners[i]);
            }
            // Start and end lie anywhere in their cells, the grid path runs between cell centres.
            Assert.True(length <= best + 2f * grid.CellSize, $"pair {pair}: {length} against the grid's best {best}");
        }
        Assert.True(reached > 40);
    }
}
