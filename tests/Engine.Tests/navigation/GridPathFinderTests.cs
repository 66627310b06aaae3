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

    /// <summary>Every interior cell's four scan stops against their rule, read straight from the walkable cells.</summary>
    private static void AssertStopsFollowTheirRule(NavGrid grid, string when)
    {
        static bool Bit(ulong[] bits, int line, int bit) => (bits[line + (bit >> 6)] >> (bit & 63) & 1) != 0;
        bool Open(int cell) => grid.Walkable[cell] != 0;
        int s = grid.Stride;
        for (int z = 1; z <= grid.Depth; z++)
            for (int x = 1; x <= grid.Width; x++)
            {
                int c = z * s + x;
                bool blocked = !Open(c);
                bool plusX = blocked || (Open(c - s) && !Open(c - 1 - s)) || (Open(c + s) && !Open(c - 1 + s));
                bool minusX = blocked || (Open(c - s) && !Open(c + 1 - s)) || (Open(c + s) && !Open(c + 1 + s));
                bool plusZ = blocked || (Open(c - 1) && !Open(c - 1 - s)) || (Open(c + 1) && !Open(c + 1 - s));
                bool minusZ = blocked || (Open(c - 1) && !Open(c - 1 + s)) || (Open(c + 1) && !Open(c + 1 + s));
                Assert.True(plusX == Bit(grid.StopsPlusX, z * grid.RowWords, x + 64), $"{when}: +x stop at {x},{z}");
                Assert.True(minusX == Bit(grid.StopsMinusX, z * grid.RowWords, x + 64), $"{when}: -x stop at {x},{z}");
                Assert.True(plusZ == Bit(grid.StopsPlusZ, x * grid.ColumnWords, z + 64), $"{when}: +z stop at {x},{z}");
                Assert.True(minusZ == Bit(grid.StopsMinusZ, x * grid.ColumnWords, z + 64), $"{when}: -z stop at {x},{z}");
            }
    }

    [Fact]
    public void ScanStopsFollowTheWalkableCellsAfterABuildAndAfterBlocksMove()
    {
        using var host = new HeadlessHost();
        NavTown.Ground(size: 40f, cellSize: 0.25f);
        var random = new Random(11);
        var blocks = Enumerable.Range(0, 25).Select(_ =>
        {
            var block = NavTown.Block(new Vector3(random.Next(-18, 18), 0, random.Next(-18, 18)), new Vector3(random.Next(1, 6), 1, random.Next(1, 6)));
            block.transform.rotation = MathQ.Euler(0, random.Next(0, 90), 0);
            return block;
        }).ToList();
        var navigation = NavigationService.Of(host.World);
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 50f, NavMesh.AllAreas));
        AssertStopsFollowTheirRule(navigation.Grid, "built");
        foreach (var block in blocks.Take(5)) block.transform.position += new Vector3(random.Next(-3, 4) + 0.4f, 0, random.Next(-3, 4) + 0.3f);
        host.Step();
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 50f, NavMesh.AllAreas));
        AssertStopsFollowTheirRule(navigation.Grid, "moved");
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

    /// <summary>
    /// The shortest way between two points outside one convex shape, given as points on its edge: straight when the
    /// line misses it, else the shorter of the two ways round the convex hull of the shape and the two points.
    /// </summary>
    private static float ShortestRound(Vector2 a, Vector2 b, List<Vector2> edge, Func<Vector2, bool> inside)
    {
        bool blocked = false;
        for (int i = 0; i <= 1000 && !blocked; i++) blocked = inside(Vector2.Lerp(a, b, i / 1000f));
        if (!blocked) return Vector2.Distance(a, b);
        // Andrew's monotone chain, counter-clockwise; a and b are corners of it when the line between them crosses the shape.
        var sorted = edge.Append(a).Append(b).OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        static float Cross(Vector2 o, Vector2 m, Vector2 p) => (m.X - o.X) * (p.Y - o.Y) - (m.Y - o.Y) * (p.X - o.X);
        var hull = new List<Vector2>();
        foreach (var pass in new[] { sorted, Enumerable.Reverse(sorted).ToList() })
        {
            int floor = hull.Count;
            foreach (var p in pass)
            {
                while (hull.Count >= floor + 2 && Cross(hull[^2], hull[^1], p) <= 0f) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        int ia = hull.IndexOf(a), ib = hull.IndexOf(b);
        float around = 0f, one = 0f;
        for (int i = 0; i < hull.Count; i++)
        {
            float step = Vector2.Distance(hull[i], hull[(i + 1) % hull.Count]);
            around += step;
            // The steps from a on to b, counter-clockwise.
            if ((i - ia + hull.Count) % hull.Count < (ib - ia + hull.Count) % hull.Count) one += step;
        }
        return MathF.Min(one, around - one);
    }

    /// <summary>Whether the point lies inside the 6 x 3 m box at <paramref name="centre"/>, turned by <paramref name="turn"/> degrees and grown by 0.5 m.</summary>
    private static bool InsideGrownBox(Vector2 point, Vector2 centre, float turn)
    {
        var local = Vector3.Transform(new Vector3(point.X - centre.X, 0, point.Y - centre.Y), Quaternion.Inverse(MathQ.Euler(0, turn, 0)));
        float dx = MathF.Max(0f, MathF.Abs(local.X) - 3f), dz = MathF.Max(0f, MathF.Abs(local.Z) - 1.5f);
        return dx * dx + dz * dz < 0.5f * 0.5f - 1e-4f;
    }

    /// <summary>
    /// Random start and goal pairs round one turned box: the way is within a per cent of the shortest, whichever side
    /// that is. The grid's eight directions made some ways round the far side look shorter (from (-3, -4) to (4, 7)
    /// round a 6 x 3 m box turned 20 degrees: 15.8 m east of it against 15.0 m west). The box then moves and turns, and
    /// the ways follow it.
    /// </summary>
    [Fact]
    public void AWayRoundABoxTakesTheShorterSide()
    {
        using var host = new HeadlessHost();
        NavTown.Ground(size: 30f, cellSize: 0.5f);
        var box = NavTown.Block(Vector3.Zero, new Vector3(6, 2, 3));
        var obstacles = NavigationService.Of(host.World).Obstacles;
        var path = new NavMeshPath();
        var random = new Random(7);
        foreach (var (centre, turn) in new[] { (Vector2.Zero, 20f), (new Vector2(2f, -1f), -55f) })
        {
            box.transform.position = new Vector3(centre.X, 0, centre.Y);
            box.transform.rotation = MathQ.Euler(0, turn, 0);
            host.Step();
            var rotation = MathQ.Euler(0, turn, 0);
            var edge = new List<Vector2>();
            for (int q = 0; q < 4; q++)
            {
                var corner = new Vector3(q is 0 or 3 ? 3f : -3f, 0, q < 2 ? 1.5f : -1.5f);
                for (int k = 0; k <= 360; k++)
                {
                    float angle = (q * 90f + k * 0.25f) * MathF.PI / 180f;
                    var p = Vector3.Transform(corner + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 0.5f, rotation);
                    edge.Add(new Vector2(centre.X + p.X, centre.Y + p.Z));
                }
            }
            var pairs = new List<(Vector3, Vector3)> { (new Vector3(-3, 0, -4), new Vector3(4, 0, 7)) };
            while (pairs.Count < 120)
            {
                var a = new Vector3(random.NextSingle() * 24f - 12f, 0, random.NextSingle() * 24f - 12f);
                var b = new Vector3(random.NextSingle() * 24f - 12f, 0, random.NextSingle() * 24f - 12f);
                if (obstacles.IsClear(a.X, a.Z) && obstacles.IsClear(b.X, b.Z)) pairs.Add((a, b));
            }
            foreach (var (a, b) in pairs)
            {
                Assert.True(NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path));
                var corners = path.corners;
                float length = 0f;
                for (int i = 1; i < corners.Length; i++)
                {
                    Assert.True(obstacles.LineOfSight(corners[i - 1].X, corners[i - 1].Z, corners[i].X, corners[i].Z), $"{a} to {b}: leg {i} enters the box");
                    length += NavTown.FlatDistance(corners[i - 1], corners[i]);
                }
                float shortest = ShortestRound(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), edge, p => InsideGrownBox(p, centre, turn));
                Assert.InRange(length / shortest, 0.999f, 1.01f);
            }
        }
    }

    /// <summary>
    /// An L of two strips of ground with a small box in its far corner: the only corners the obstacles give lead round
    /// the box (31 m), while the shortest way bends at the ground's own inner corner (25 m).
    /// </summary>
    [Fact]
    public void OnGroundWithBareCornersAWayStillBendsAtTheGroundsCorner()
    {
        using var host = new HeadlessHost();
        var along = new GameObject("along x").AddComponent<NavMeshSurface>();
        along.size = new Vector3(20, 0, 6);
        along.cellSize = 0.25f;
        var up = new GameObject("up z").AddComponent<NavMeshSurface>();
        up.transform.position = new Vector3(7, 0, 7);
        up.size = new Vector3(6, 0, 20);
        NavTown.Block(new Vector3(8.5f, 0, -1.5f), new Vector3(1, 2, 1));
        Vector3 start = new(-8, 0, 0), goal = new(7, 0, 15);

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(start, goal, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var corners = path.corners;
        var obstacles = NavigationService.Of(host.World).Obstacles;
        float length = 0f;
        for (int i = 1; i < corners.Length; i++)
        {
            Assert.True(obstacles.LineOfSight(corners[i - 1].X, corners[i - 1].Z, corners[i].X, corners[i].Z), $"leg {i} leaves the ground");
            length += NavTown.FlatDistance(corners[i - 1], corners[i]);
        }
        // Round the inner corner (4, 3), a cell or so off it.
        float shortest = Vector2.Distance(new Vector2(-8, 0), new Vector2(4, 3)) + Vector2.Distance(new Vector2(4, 3), new Vector2(7, 15));
        Assert.InRange(length, shortest - 0.01f, shortest + 0.5f);
    }

    /// <summary>
    /// Ways among blocks that move, turn and are added after many ways were found: the same as the ways found once
    /// the ground is laid out afresh, and clear of every block where it stands now.
    /// </summary>
    [Fact]
    public void WaysAfterBlocksMoveMatchWaysFoundAfresh()
    {
        using var host = new HeadlessHost();
        var ground = NavTown.Ground(size: 30f, cellSize: 0.5f);
        var random = new Random(11);
        var blocks = new List<NavMeshObstacle>();
        for (int i = 0; i < 25; i++)
        {
            var block = NavTown.Block(new Vector3(random.Next(-13, 13), 0, random.Next(-13, 13)), new Vector3(random.Next(1, 4), 1, random.Next(1, 4)));
            block.transform.rotation = MathQ.Euler(0, random.Next(0, 90), 0);
            blocks.Add(block);
        }
        host.Step();
        var obstacles = NavigationService.Of(host.World).Obstacles;
        List<(Vector3, Vector3)> ClearPairs()
        {
            var pairs = new List<(Vector3, Vector3)>();
            while (pairs.Count < 300)
            {
                var a = new Vector3(random.NextSingle() * 28f - 14f, 0, random.NextSingle() * 28f - 14f);
                var b = new Vector3(random.NextSingle() * 28f - 14f, 0, random.NextSingle() * 28f - 14f);
                if (obstacles.IsClear(a.X, a.Z) && obstacles.IsClear(b.X, b.Z)) pairs.Add((a, b));
            }
            return pairs;
        }
        var path = new NavMeshPath();
        foreach (var (a, b) in ClearPairs()) NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path);

        var changes = new Action[]
        {
            () => blocks[0].transform.position += new Vector3(3, 0, 1),
            () =>
            {
                blocks[1].transform.rotation = MathQ.Euler(0, 45, 0);
                blocks[2].transform.position = Vector3.Zero;
            },
            () => NavTown.Block(new Vector3(-4, 0, 5), new Vector3(5, 1, 1)),
        };
        List<(Vector3, Vector3)> pairs = [];
        var lengths = new List<float>();
        foreach (var change in changes)
        {
            change();
            host.Step();
            pairs = ClearPairs();
            lengths.Clear();
            foreach (var (a, b) in pairs)
            {
                Assert.True(NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path));
                var corners = path.corners;
                float length = 0f;
                for (int i = 1; i < corners.Length; i++)
                {
                    // A goal out of reach gives a partial way to the edge of the nearest cell, which may touch a block.
                    bool clear = path.status != NavMeshPathStatus.PathComplete || obstacles.LineOfSight(corners[i - 1].X, corners[i - 1].Z, corners[i].X, corners[i].Z);
                    Assert.True(clear, $"{a} to {b}: leg {i} enters a block");
                    length += NavTown.FlatDistance(corners[i - 1], corners[i]);
                }
                lengths.Add(length);
            }
        }

        ground.size = ground.size;
        host.Step();
        for (int p = 0; p < pairs.Count; p++)
        {
            NavMesh.CalculatePath(pairs[p].Item1, pairs[p].Item2, NavMesh.AllAreas, path);
            var corners = path.corners;
            float length = 0f;
            for (int i = 1; i < corners.Length; i++) length += NavTown.FlatDistance(corners[i - 1], corners[i]);
            Assert.True(MathF.Abs(length - lengths[p]) < 1e-3f, $"pair {p}: {lengths[p]} after the moves, {length} afresh");
        }
    }
}
