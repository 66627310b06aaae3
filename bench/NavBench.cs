/*
 * Measures path finding in two generated scenes and hands each result to the report as a named
 * figure. Run builds a town, steps the host once, then draws walkable points that serve both as
 * ends of the timed queries and as starts and goals of the agents. The agents' frame closure is
 * timed by Measure first and then passed to LongestHold, which carries on with the same crowd.
 * PathRatios runs last in a host of its own, after the town's host is disposed, and divides path
 * lengths by those of AnyAnglePlanner.
 */
using System.Diagnostics;
using System.Numerics;
using Aftermath.Engine;

namespace Aftermath.Bench;

/// <summary>Path queries and 500 steering agents on a 200 x 200 m town with 300 buildings.</summary>
public sealed class NavBench : IBench
{
    private const float CellSize = 0.5f;
    private const int PathQueries = 4000;
    private const int AgentCount = 500;

    public string Name => "nav";

    public string Description => "path query time and bytes, frame cost of 500 agents and their longest hold, 200 x 200 m town with 300 buildings; path length over the shortest way (reference planner) in a 60 x 60 m district";

    public void Run(BenchReport report)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 11 });
        BuildTown(host.World.Random);
        host.Step();
        // Drawn after the step above, since the sampling queries the nav mesh. The mask 2047 in
        // the frame closure relies on this count of 2048, so change both together.
        var points = WalkablePoints(host.World.Random, 2048);

        var path = new NavMeshPath();
        for (int i = 0; i < 500; i++) NavMesh.CalculatePath(points[i], points[(i * 7 + 1) % points.Length], NavMesh.AllAreas, path);
        // The same queries answered by the grid search alone, corners left where it put them, interleaved so both meet
        // the same machine: the baseline for what the way round the obstacles' corners costs.
        var finder = NavigationService.Of(host.World).Finder;
        var micros = new double[PathQueries];
        var untightened = new double[PathQueries];
        long bytes = 0;
        for (int i = 0; i < PathQueries; i++)
        {
            var from = points[i % points.Length];
            // Index pairs run 0 to 5, 1 to 18, 2 to 31 and so on. They repeat after 2048 queries,
            // so the last 1952 of the 4000 ask a pair again.
            var to = points[(i * 13 + 5) % points.Length];
            finder.TightensCorners = false;
            long start = Stopwatch.GetTimestamp();
            NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
            untightened[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            // Each round ends with the switch on, which leaves it on for the agents' part. Only
            // this second query is counted in bytes.
            finder.TightensCorners = true;
            long before = GC.GetAllocatedBytesForCurrentThread();
            start = Stopwatch.GetTimestamp();
            NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
            micros[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(micros);
        Array.Sort(untightened);
        report.Figure("path_median_us", micros[PathQueries / 2], "us");
        report.Figure("path_untightened_median_us", untightened[PathQueries / 2], "us");
        report.Figure("path_bytes_per_query", (double)bytes / PathQueries, "B");

        var agents = new NavMeshAgent[AgentCount];
        for (int i = 0; i < AgentCount; i++)
        {
            var go = new GameObject("agent" + i);
            go.transform.position = points[i];
            agents[i] = go.AddComponent<NavMeshAgent>();
            agents[i].avoidancePriority = 10 + i % 80;
            agents[i].stoppingDistance = 0.3f;
            agents[i].SetDestination(points[(i * 31 + 17) % points.Length]);
        }
        // Shared by the agents and kept between frames, so successive requests take successive
        // points. It keeps counting when LongestHold runs the same closure.
        int next = 0;
        void Frame()
        {
            for (int i = 0; i < agents.Length; i++)
            {
                var a = agents[i];
                // Half a metre lies above the stopping distance of 0.3 m, so an agent that halts
                // there still gets its next goal.
                if (!a.pathPending && a.remainingDistance < 0.5f) a.SetDestination(points[next++ & 2047]);
            }
            host.Step();
        }
        var (ms, frameBytes) = Measure.Frames(Frame, warmup: 1200, frames: 600);
        report.Figure("agents500_ms_per_frame", ms, "ms");
        report.Figure("agents500_bytes_per_frame", frameBytes, "B");
        report.Figure("agents500_longest_hold_s", LongestHold(agents, Frame, 3600) * host.FixedDelta, "s");
        host.Dispose();
        PathRatios(report);
    }

    private const int RatioQueries = 4000;

    /// <summary>
    /// How much longer the paths are than the shortest way (the reference planner's) over random queries in a
    /// 60 x 60 m district of turned buildings and round posts, at the town's cell size: median, 95th percentile and
    /// worst of the ratio of the lengths.
    /// </summary>
    private static void PathRatios(BenchReport report)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 23 });
        var random = host.World.Random;
        var ground = new GameObject("ground").AddComponent<NavMeshSurface>();
        ground.size = new Vector3(60f, 0f, 60f);
        ground.cellSize = CellSize;
        float grow = ground.agentRadius;
        var reference = new AnyAnglePlanner();
        var placed = new List<(Vector2 Center, float Reach)>();
        // A rejected try leaves the count unchanged, so the next try is for the same kind of
        // shape. Every seventh shape is a post, which gives 4 posts and 24 buildings when all 28
        // fit within the tries.
        for (int tries = 0; placed.Count < 28 && tries < 5000; tries++)
        {
            var center = new Vector2(random.Range(-24f, 24f), random.Range(-24f, 24f));
            bool post = placed.Count % 7 == 6;
            var half = post ? Vector2.Zero : new Vector2(random.Range(1.5f, 3.5f), random.Range(1.5f, 3.5f));
            float radius = post ? random.Range(0.4f, 1.2f) : 0f;
            // Radius of a circle that holds the shape at any turn, as the turn is drawn only
            // later: half sizes of 1.5 and 2 m give 2.5 m plus the agent radius.
            float reach = half.Length() + radius + grow;
            // Streets at least 1.5 m wide between the grown shapes, so the raster never closes a way that is open.
            bool clear = true;
            foreach (var (other, otherReach) in placed) clear &= Vector2.Distance(center, other) > reach + otherReach + 1.5f;
            if (!clear) continue;
            placed.Add((center, reach));
            var go = new GameObject("obstacle" + placed.Count);
            go.transform.position = new Vector3(center.X, 0f, center.Y);
            float turn = random.Range(0f, 90f);
            go.transform.rotation = MathQ.Euler(0f, turn, 0f);
            var obstacle = go.AddComponent<NavMeshObstacle>();
            if (post)
            {
                obstacle.shape = NavMeshObstacleShape.Capsule;
                obstacle.radius = radius;
                reference.AddDisc(center, radius + grow);
            }
            else
            {
                // The obstacle takes full sizes, the planner half sizes. The planner's axis is
                // read back from the transform after the turn is set, so both describe the same
                // box.
                obstacle.size = new Vector3(half.X * 2f, 4f, half.Y * 2f);
                var right = go.transform.right;
                reference.AddBox(center, new Vector2(right.X, right.Z), half, grow);
            }
        }
        host.Step();
        reference.Build();
        var path = new NavMeshPath();
        var ratios = new List<double>(RatioQueries);
        int unreached = 0;
        while (ratios.Count + unreached < RatioQueries)
        {
            var a = FreePoint(random, reference);
            var b = FreePoint(random, reference);
            float best = reference.ShortestLength(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
            // Near pairs are dropped uncounted, because a small detour would weigh too much: 0.2 m
            // extra on 0.5 m is already a ratio of 1.4. An infinite length passes this test and is
            // counted as unreached below.
            if (best < 1f) continue;
            if (!NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path) || path.status != NavMeshPathStatus.PathComplete || !float.IsFinite(best))
            {
                unreached++;
                continue;
            }
            var corners = path.corners;
            double length = 0;
            for (int i = 1; i < corners.Length; i++) length += Vector2.Distance(new Vector2(corners[i - 1].X, corners[i - 1].Z), new Vector2(corners[i].X, corners[i].Z));
            ratios.Add(length / best);
        }
        // With all 4000 pairs reached, the indexes read are 2000, 3800 and 3999. Unreached pairs
        // shorten this list and show only in their own figure.
        ratios.Sort();
        report.Figure("path_ratio_median", ratios[ratios.Count / 2], "x");
        report.Figure("path_ratio_p95", ratios[(int)(ratios.Count * 0.95)], "x");
        report.Figure("path_ratio_max", ratios[^1], "x");
        report.Figure("path_ratio_unreached", unreached, "queries");
    }

    /// <summary>A random point on walkable ground outside every grown shape.</summary>
    private static Vector3 FreePoint(RandomSource random, AnyAnglePlanner reference)
    {
        // Draws again until the nav mesh and the planner both accept the point, as cells and exact
        // shapes can disagree near an edge. The range stops 1 m inside the ground's border.
        while (true)
        {
            var p = new Vector3(random.Range(-29f, 29f), 0f, random.Range(-29f, 29f));
            if (NavMesh.SamplePosition(p, out var hit, 0.01f, NavMesh.AllAreas) && reference.IsClear(new Vector2(p.X, p.Z)))
                return hit.position;
        }
    }

    /// <summary>
    /// The longest run of frames in which some agent wanted to walk but got no nearer its goal (by a quarter metre),
    /// over <paramref name="frames"/> more frames: a crowd that locks shows here as a hold that never ends.
    /// </summary>
    private static int LongestHold(NavMeshAgent[] agents, Action frame, int frames)
    {
        // Counts frames without progress, while best keeps the distance left when that count last
        // restarted. From 10 m, distances of 9.9 and 9.8 count as held; 9.7 restarts the count,
        // and so would 11.2, a jump such as a new goal brings.
        var held = new int[agents.Length];
        var best = new float[agents.Length];
        Array.Fill(best, float.PositiveInfinity);
        int longest = 0;
        for (int f = 0; f < frames; f++)
        {
            frame();
            for (int i = 0; i < agents.Length; i++)
            {
                var a = agents[i];
                float left = a.remainingDistance;
                bool walking = a.hasPath && a.desiredVelocity.LengthSquared() > 0.2f * 0.2f;
                if (!walking || left < best[i] - 0.25f || left > best[i] + 1f)
                {
                    best[i] = walking ? left : float.PositiveInfinity;
                    held[i] = 0;
                    continue;
                }
                // Updated in each held frame, so a hold still open when the loop ends is counted
                // too.
                longest = Math.Max(longest, ++held[i]);
            }
        }
        return longest;
    }

    /// <summary>Ground and 300 buildings of 4 to 9 m on a jittered block grid, turned at random.</summary>
    private static void BuildTown(RandomSource random)
    {
        var ground = new GameObject("ground").AddComponent<NavMeshSurface>();
        ground.size = new Vector3(200f, 0f, 200f);
        ground.cellSize = CellSize;
        // Columns stand 11 m apart and rows 11.5 m, so 300 buildings fill 16 rows of 18 and 12
        // places of a 17th. Jitter leaves neighbouring centres in a row at least 8 m apart.
        for (int i = 0; i < 300; i++)
        {
            int row = i / 18, column = i % 18;
            var go = new GameObject("building" + i);
            go.transform.position = new Vector3(-95f + column * 11f + random.Range(-1.5f, 1.5f), 0f, -92f + row * 11.5f + random.Range(-1.5f, 1.5f));
            go.transform.rotation = MathQ.Euler(0f, random.Range(0f, 90f), 0f);
            var obstacle = go.AddComponent<NavMeshObstacle>();
            obstacle.size = new Vector3(random.Range(4f, 7f), 6f, random.Range(4f, 7f));
        }
    }

    private static Vector3[] WalkablePoints(RandomSource random, int count)
    {
        var points = new Vector3[count];
        // Only a hit advances i, so the array comes back full; a draw that misses walkable ground
        // is made again.
        for (int i = 0; i < count;)
        {
            var p = new Vector3(random.Range(-99f, 99f), 0f, random.Range(-99f, 99f));
            if (NavMesh.SamplePosition(p, out var hit, 0.01f, NavMesh.AllAreas)) points[i++] = hit.position;
        }
        return points;
    }
}
