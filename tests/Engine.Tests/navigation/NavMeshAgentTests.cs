/*
 * Drives walkers through small scenes in a headless world and checks where they end up, how they
 * route and how they treat each other. Each test opens its own HeadlessHost, builds ground,
 * obstacles and walkers through NavTown, sets destinations and then advances the world with
 * host.Step, since paths and movement only progress there. Some tests measure on each step,
 * because a walker that clipped a wall or a neighbour midway could still finish in the right
 * place. Distances are mostly compared flat, with tolerances, while exact equality is kept for
 * things that must not move at all.
 */
using System.Numerics;
using Aftermath.Engine;
using Object = Aftermath.Engine.Object;

namespace Engine.Tests.navigation;

public class NavMeshAgentTests
{
    [Fact]
    public void WalkerGoesAroundAWallAndStopsWithinItsStoppingDistance()
    {
        // The host is created before any scene object and disposed at the end of the test, so each
        // test works in its own world.
        using var host = new HeadlessHost();
        NavTown.Ground();
        // The wall spans x -0.5 to 0.5 and z -8 to 8, so the direct 12 m line from x -6 to x 6 is
        // blocked and the walker has to round one end.
        NavTown.Block(Vector3.Zero, new Vector3(1, 2, 16));
        var walker = NavTown.Walker(new Vector3(-6, 0, 0));
        walker.stoppingDistance = 0.5f;
        var goal = new Vector3(6, 0, 0);

        walker.SetDestination(goal);
        Assert.True(walker.pathPending);
        // A path that is still pending has no known length, so the distance reads as infinity. A
        // caller testing remainingDistance < stoppingDistance right after SetDestination therefore
        // does not mistake it for arrival.
        Assert.Equal(float.PositiveInfinity, walker.remainingDistance);
        host.Step();
        Assert.False(walker.pathPending);
        // Going round an end at about z 8.5 costs nearly 10 m each way plus the 2 m crossing,
        // roughly 21 m. The 16 m bound therefore fails for a path measured straight through the
        // wall, which would be 12 m.
        Assert.True(walker.remainingDistance > 16f, $"the way round the wall is long, got {walker.remainingDistance}");

        float closestToWall = float.PositiveInfinity;
        for (int i = 0; i < 60 * 20; i++)
        {
            host.Step();
            var p = walker.transform.position;
            // Only positions alongside the wall count. Subtracting its half thickness of 0.5 turns
            // |x| into the gap to its face, so a walker at x -1.1 is 0.6 m away; beyond z 8 it may
            // cross x 0 freely.
            if (MathF.Abs(p.Z) < 8f) closestToWall = MathF.Min(closestToWall, MathF.Abs(p.X) - 0.5f);
        }

        var end = walker.transform.position;
        // The lower bound matters too: a walker that ignored its stopping distance would end on
        // the goal and fail at 0.3.
        Assert.InRange(NavTown.FlatDistance(end, goal), 0.3f, 0.5f + 1e-3f);
        Assert.True(walker.remainingDistance < walker.stoppingDistance, "arrival reads remaining < stopping distance");
        Assert.True(walker.velocity.Length() < 0.01f);
        Assert.True(closestToWall > 0.4f, $"the walker cut into the wall: {closestToWall}");
        // The walker faces the way it came in.
        Assert.True(Vector3.Dot(walker.transform.forward, Vector3.UnitX) > 0.5f);
    }

    [Fact]
    public void AWalkerPushedWhereAWallStandsBetweenItAndTheCornerItHeadsForStillArrives()
    {
        // Crowds push walkers aside, sometimes round a building: the straight way to the corner they were heading
        // for then runs into a wall, square on, so they cannot even slide along it.
        using var host = new HeadlessHost();
        NavTown.Ground();
        // A bay open to +x: its back wall stands between the bay and the goal.
        NavTown.Block(new Vector3(-2.5f, 0, 0), new Vector3(1, 2, 5));
        // The side walls run from x -3 to 3 and join the back wall, which fills x -3 to -2. The
        // only way out is through the open end at x 3, directly away from the goal.
        NavTown.Block(new Vector3(0, 0, 2.5f), new Vector3(6, 2, 1));
        NavTown.Block(new Vector3(0, 0, -2.5f), new Vector3(6, 2, 1));
        var walker = NavTown.Walker(new Vector3(-6, 0, 8));
        var goal = new Vector3(-10, 0, 0);
        walker.SetDestination(goal);
        host.Step(30);
        // Steering for the goal itself proves that the path is one straight leg with no corners
        // left to visit. That is the state the push below has to spoil.
        Assert.Equal(goal, walker.steeringTarget);

        // Moves the object into the bay without a new SetDestination. The goal now lies along -x
        // behind the back wall, so the walker arrives only if it finds a new route by itself.
        walker.transform.position = new Vector3(0.5f, 0, 0);
        host.Step(60 * 15);

        Assert.True(NavTown.FlatDistance(walker.transform.position, goal) < 0.1f, $"stuck at {walker.transform.position}");
    }

    [Fact]
    public void RemovingAnObstacleOpensTheGapItBlocked()
    {
        using var host = new HeadlessHost();
        NavTown.Ground(size: 20f);
        // A fence across the whole ground with a 3 m gap, and wreckage in the gap.
        NavTown.Block(new Vector3(-6.5f, 0, 0), new Vector3(7, 2, 0.5f));
        NavTown.Block(new Vector3(6.5f, 0, 0), new Vector3(7, 2, 0.5f));
        // The fence pieces cover x -10 to -3 and 3 to 10, and the wreckage covers x -2.5 to 2.5.
        // The half metre left on either side is too narrow for the walker, so no complete path
        // exists while the wreckage stands.
        var wreckage = NavTown.Block(Vector3.Zero, new Vector3(5, 1, 1), "wreckage");
        var walker = NavTown.Walker(new Vector3(0, 0, -6));
        var goal = new Vector3(0, 0, 6);
        walker.SetDestination(goal);

        host.Step(60 * 5);
        // An unreachable goal still yields a path, one that ends on the near side. The walker goes
        // as far as it can and keeps its destination.
        Assert.Equal(NavMeshPathStatus.PathPartial, walker.pathStatus);
        Assert.True(walker.transform.position.Z < -0.5f, "the walker waits on its side");

        // Removes the obstacle component, and with it what it carved. The destination is not set
        // again, so the walker has to notice the opening and extend its partial path.
        Object.Destroy(wreckage);
        host.Step(60 * 5);

        Assert.Equal(NavMeshPathStatus.PathComplete, walker.pathStatus);
        Assert.True(NavTown.FlatDistance(walker.transform.position, goal) < 0.1f);
    }

    [Fact]
    public void OfTwoCrossingWalkersTheLessImportantYields()
    {
        using var host = new HeadlessHost();
        NavTown.Ground();
        var first = NavTown.Walker(new Vector3(-6, 0, 0), "first");
        var second = NavTown.Walker(new Vector3(0, 0, -6), "second");
        // The lower number is the more important one: 10 holds its line and 60 gives way.
        first.avoidancePriority = 10;
        second.avoidancePriority = 60;
        first.SetDestination(new Vector3(6, 0, 0));
        // Both start 6 m from the origin and cross there, so with equal speeds they would meet
        // unless one yields.
        second.SetDestination(new Vector3(0, 0, 6));

        float closest = float.PositiveInfinity, firstDrift = 0f, secondDrift = 0f;
        for (int i = 0; i < 60 * 8; i++)
        {
            host.Step();
            var a = first.transform.position;
            var b = second.transform.position;
            closest = MathF.Min(closest, NavTown.FlatDistance(a, b));
            // Drift is measured across each walker's own line: the first travels along x, so its z
            // shows the sidestep, and the second the other way round.
            firstDrift = MathF.Max(firstDrift, MathF.Abs(a.Z));
            secondDrift = MathF.Max(secondDrift, MathF.Abs(b.X));
        }

        Assert.True(closest > 0.8f, $"the walkers overlapped: {closest}");
        Assert.True(firstDrift < 0.2f, $"the important walker was pushed aside by {firstDrift}");
        Assert.True(secondDrift > firstDrift);
        Assert.True(NavTown.FlatDistance(first.transform.position, new Vector3(6, 0, 0)) < 0.1f);
        Assert.True(NavTown.FlatDistance(second.transform.position, new Vector3(0, 0, 6)) < 0.1f);
    }

    [Fact]
    public void AWalkerPinnedInANarrowStreetByAStandingAgentItYieldsToGetsByAfterAWhile()
    {
        using var host = new HeadlessHost();
        NavTown.Ground();
        // A street 3 m wide; a wide standing agent near its upper side leaves a gap the walker's steering cannot find.
        NavTown.Block(new Vector3(0, 0, 2.5f), new Vector3(30, 2, 2));
        NavTown.Block(new Vector3(0, 0, -2.5f), new Vector3(30, 2, 2));
        var standing = NavTown.Walker(new Vector3(0, 0, 0.3f), "standing");
        // With radius 1.2 at z 0.3 it fills the street from z -0.9 to 1.5, right up to the upper
        // wall. Only 0.6 m stays free below it, less than the walker's width of 0.7 m.
        standing.radius = 1.2f;
        standing.avoidancePriority = 5;
        var walker = NavTown.Walker(new Vector3(-6, 0, 0.6f));
        walker.radius = 0.35f;
        walker.avoidancePriority = 12;
        var goal = new Vector3(6, 0, 0.6f);
        walker.SetDestination(goal);

        host.Step(60 * 3);
        // Guards the premise: the walker must really have been held up before getting by means
        // anything.
        Assert.True(walker.transform.position.X < -1f, "the walker first yields to the standing agent");
        host.Step(60 * 10);

        Assert.True(NavTown.FlatDistance(walker.transform.position, goal) < 0.1f, $"still pinned at {walker.transform.position}");
        // Compared exactly, because the more important agent must not be nudged at all while the
        // other squeezes past.
        Assert.Equal(new Vector3(0, 0, 0.3f), standing.transform.position);
    }

    [Fact]
    public void EqualsPassHeadOnAndACrowdAtOnePointKeepsApartOnTheSurface()
    {
        using var host = new HeadlessHost();
        NavTown.Ground();
        var east = NavTown.Walker(new Vector3(-6, 0, 10));
        var west = NavTown.Walker(new Vector3(6, 0, 10));
        east.SetDestination(new Vector3(6, 0, 10));
        west.SetDestination(new Vector3(-6, 0, 10));
        // This block stands between the crowd's starting row at z -17 and its shared goal at z
        // -10, so the crowd has to split or bend round it while packed together.
        NavTown.Block(new Vector3(0, 0, -12), new Vector3(6, 1, 1));
        var crowd = new List<NavMeshAgent>();
        for (int i = 0; i < 30; i++)
        {
            // Starts are 1 m apart, from x -15 to 14, so no pair begins closer than the 0.8 m
            // checked at the end.
            var w = NavTown.Walker(new Vector3(-15 + i, 0, -17));
            w.stoppingDistance = 0.5f;
            w.SetDestination(new Vector3(0, 0, -10));
            crowd.Add(w);
        }
        var navigation = NavigationService.Of(host.World);

        float headOn = float.PositiveInfinity, crowded = float.PositiveInfinity;
        double lateSpeeds = 0;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            host.Step();
            // Sums speeds only over the last 300 of the 1200 frames, after the crowd has had time
            // to gather. With 30 walkers that makes 9000 samples, the divisor used for the mean
            // below.
            if (frame >= 60 * 15) lateSpeeds += crowd.Sum(w => w.velocity.Length());
            headOn = MathF.Min(headOn, NavTown.FlatDistance(east.transform.position, west.transform.position));
            for (int i = 0; i < crowd.Count; i++)
            {
                var p = crowd[i].transform.position;
                Assert.True(navigation.IsOnSurface(p), $"frame {frame}: a walker was pushed off the surface to {p}");
                // Starting at i + 1 visits each of the 435 pairs once per frame and never compares
                // a walker with itself, which would give a distance of zero.
                for (int j = i + 1; j < crowd.Count; j++) crowded = MathF.Min(crowded, NavTown.FlatDistance(p, crowd[j].transform.position));
            }
        }

        Assert.True(headOn > 0.8f, $"head-on walkers overlapped: {headOn}");
        Assert.True(NavTown.FlatDistance(east.transform.position, new Vector3(6, 0, 10)) < 0.1f);
        Assert.True(NavTown.FlatDistance(west.transform.position, new Vector3(-6, 0, 10)) < 0.1f);
        Assert.True(crowded > 0.8f, $"crowded walkers overlapped: {crowded}");
        // Those who cannot reach the point keep pressing and slipping round each other, but slowly: a crowd that
        // churned would move at walking speed.
        double meanLateSpeed = lateSpeeds / (60 * 5 * crowd.Count);
        Assert.True(meanLateSpeed < 0.75, $"the crowd churns at {meanLateSpeed:F2} m/s");
    }

    [Fact]
    public void PositionControlStopAndWarp()
    {
        using var host = new HeadlessHost();
        NavTown.Ground();
        var walker = NavTown.Walker(new Vector3(-5, 0, 0));
        // With updatePosition off, the simulated position in nextPosition and the object's
        // transform part ways: the agent keeps walking while its object stays put.
        walker.updatePosition = false;
        walker.SetDestination(new Vector3(5, 0, 0));
        host.Step(60);
        Assert.Equal(new Vector3(-5, 0, 0), walker.transform.position);
        Assert.True(walker.nextPosition.X > -3f, "the agent walks on its own while it does not move its object");

        walker.updatePosition = true; // takes the object's position back
        walker.SetDestination(new Vector3(5, 0, 0));
        host.Step(30);
        // The agent had already passed x -3, so carrying on from there for 30 more steps would
        // take it beyond about -2. Staying below that shows it restarted from the object at x -5.
        Assert.True(walker.transform.position.X is > -5f and < -2f, $"{walker.transform.position}");

        walker.isStopped = true;
        // Gives the walker time to come to rest before its position is recorded, as the comparison
        // that follows is exact.
        host.Step(60);
        var held = walker.transform.position;
        host.Step(30);
        Assert.Equal(held, walker.transform.position);
        Assert.True(walker.hasPath);

        Assert.True(walker.Warp(new Vector3(10, 0.5f, 10)));
        // Warp puts the object on the surface, so the requested height of 0.5 becomes the ground's
        // 0. No step runs in between, so the move and the cleared path take effect within the
        // call.
        Assert.Equal(new Vector3(10, 0, 10), walker.transform.position);
        Assert.False(walker.hasPath);
        Assert.Equal(float.PositiveInfinity, walker.remainingDistance);
        Assert.Equal(Vector3.Zero, walker.velocity);
    }

    [Fact]
    public void WithoutASurfaceWalkersCrossOpenGround()
    {
        using var host = new HeadlessHost();
        // No ground is built here, so there is nothing to plan on, and the walker heads straight
        // for the goal in all three axes. The way is about 10.2 m long and climbs 2 m.
        var walker = NavTown.Walker(new Vector3(0, 1, 0));
        walker.speed = 2f;
        walker.SetDestination(new Vector3(8, 3, 6));
        host.Step(60 * 8);
        Assert.True(Vector3.Distance(walker.transform.position, new Vector3(8, 3, 6)) < 0.05f);
        // Without a surface each sampled point counts as walkable and comes back unchanged, height
        // included.
        Assert.True(NavMesh.SamplePosition(new Vector3(1, 2, 3), out var hit, 0.1f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(1, 2, 3), hit.position);
    }
}
