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

    /// <summary>
    /// Start and goal mirror each other across a 4 x 4 m box grown by the agent's 0.5 m, a little to one side, and the
    /// whole scene is turned: the shortest way runs along the tangent to one rounded corner, round its arc, along the
    /// side and back down the same way on the other corner. The search's corners sat at cell centres off that shape.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-65f)]
    public void APathRoundABoxRunsAlongItsGrownEdgeAndAWalkerWalksIt(float turn)
    {
        using var host = new HeadlessHost();
        NavTown.Ground(size: 30f, cellSize: 0.5f);
        var box = NavTown.Block(Vector3.Zero, new Vector3(4, 2, 4));
        var rotation = MathQ.Euler(0, turn, 0);
        box.transform.rotation = rotation;
        Vector3 start = Vector3.Transform(new Vector3(-6, 0, 0.5f), rotation), goal = Vector3.Transform(new Vector3(6, 0, 0.5f), rotation);
        const float Half = 2f, Reach = 0.5f;
        // One half of the way, in the box's own frame: tangent from the start to the circle round corner (-2, 2), then
        // the arc up to the top of that circle; the top side joins the two halves.
        var toStart = new Vector2(-6f, 0.5f) - new Vector2(-Half, Half);
        float d = toStart.Length();
        // The start's direction from the corner, measured counter-clockwise from +x (about 200°), less the tangent's turn.
        float tangentAngle = MathF.Atan2(toStart.Y, toStart.X) + 2f * MathF.PI - MathF.Acos(Reach / d);
        float shortest = 2f * (MathF.Sqrt(d * d - Reach * Reach) + Reach * (tangentAngle - MathF.PI / 2f)) + 2f * Half;

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(start, goal, NavMesh.AllAreas, path));
        var corners = path.corners;
        float length = 0f;
        for (int i = 1; i < corners.Length; i++) length += NavTown.FlatDistance(corners[i - 1], corners[i]);
        Assert.InRange(length / shortest, 0.999f, 1.01f);

        var walker = NavTown.Walker(start);
        walker.SetDestination(goal);
        float walked = 0f;
        var at = walker.transform.position;
        Assert.True(host.RunUntil(() =>
        {
            walked += NavTown.FlatDistance(at, walker.transform.position);
            at = walker.transform.position;
            return !walker.pathPending && walker.remainingDistance < 0.05f;
        }, 60 * 20));
        Assert.InRange(walked / shortest, 0.99f, 1.03f);
    }
}
