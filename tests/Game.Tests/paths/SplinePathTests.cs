/*
 * Runs followers along linked splines in a headless world and checks what they do frame by frame.
 * The helpers build straight splines and a path that spawns followers from a template; a test then
 * steps the host and reads positions or the events its listeners caught. With a step of 1/60 s,
 * speed times time converts directly into a frame count, which is where the expected numbers come
 * from. The later tests cover the parts around the path: the switch that picks a next spline, a
 * plain follower placed by percent, its tween and the helicopter loop.
 */
using System.Numerics;
using Aftermath.Engine;

namespace Game.Tests.paths;

public class SplinePathTests : IDisposable
{
    private const float Delta = 1f / 60f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the world is fresh every
    /// time and Dispose ends it.
    /// </summary>
    private readonly HeadlessHost host = new(fixedDelta: Delta);

    public SplinePathTests()
    {
        // This comes before a test builds its path, since spawning relies on copying the template.
        // The world is then made current because the helpers create GameObjects without naming a
        // world.
        ContentStore.Attach(host.World); // copies followers from their template
        host.World.MakeCurrent();
    }

    public void Dispose() => host.Dispose();

    /// <summary>A straight spline of <paramref name="length"/> units along +x, starting at <paramref name="start"/>.</summary>
    private static SplineController Line(string name, Vector3 start, float length, SplineController? next = null, float nextPercent = 0f)
    {
        var go = new GameObject(name);
        var spline = go.AddComponent<Spline>();
        spline.type = SplineType.Linear;
        // Two points on a linear spline make percent proportional to distance: on a line of 10
        // units, 0.25 lies 2.5 units from the start.
        spline.points.Add(start);
        spline.points.Add(start + new Vector3(length, 0f, 0f));
        return go.Add<SplineController>(c =>
        {
            c.nextSpline = next;
            c.nextSplinePercent = nextPercent;
        });
    }

    /// <summary>
    /// Builds the path with its fields set inside the Add callback. Tests that want a single
    /// follower pass an interval of 1000 s, far beyond the few seconds they simulate.
    /// </summary>
    private SplinePathController Path(SplineController first, float speed, float interval, bool active = true)
    {
        var template = new GameObject("Follower template").AddComponent<SplinePathFollowerController>();
        return Designer.Add<SplinePathController>("Path", p =>
        {
            p.followerTemplate = template;
            p.spline = first;
            p.speed = speed;
            p.spawnInterval = interval;
            p.active = active;
        });
    }

    /// <summary>
    /// Checks both the timing and the order of events along two linked splines. A takes 10 / 5 = 2
    /// s, or 120 frames, so a begin in frame 1 gives a completion in frame 121. B is entered at
    /// 0.5, leaving 5 units, or 60 frames, up to frame 181.
    /// </summary>
    [Fact]
    public void AFollowerRunsTheChainAtConstantSpeedAndEnteringHalfWayTakesHalfTheTime()
    {
        var second = Line("B", new Vector3(0f, 0f, 5f), 10f);
        var first = Line("A", Vector3.Zero, 10f, second, nextPercent: 0.5f);
        var log = new List<string>();
        int frame = 0;
        first.onBegin.AddListener(_ => log.Add($"A begin {frame}"));
        first.onComplete.AddListener(_ => log.Add($"A complete {frame}"));
        second.onBegin.AddListener(_ => log.Add($"B begin {frame}"));
        second.onComplete.AddListener(_ => log.Add($"B complete {frame}"));
        var path = Path(first, speed: 5f, interval: 1000f);
        GameObject? finished = null;
        path.onComplete.AddListener(f => { finished = f; log.Add($"path complete {frame}"); });
        GameObject? spawned = null;
        path.onSpawn.AddListener(f => spawned = f);

        // The loop counts with the captured variable itself, so the listeners log the frame being
        // stepped.
        for (frame = 1; frame <= 200; frame++) host.Step();

        // 10 units at 5 per second: 120 frames on A; half of B: 60 frames. Spline events come before the next one's.
        Assert.Equal(["A begin 1", "A complete 121", "B begin 121", "B complete 181", "path complete 181"], log);
        Assert.NotNull(spawned);
        Assert.Same(spawned, finished);
        var follower = finished!.GetComponent<SplinePathFollowerController>()!;
        // At the end of the chain the current spline is cleared while the object stays alive at
        // B's last point.
        Assert.Null(follower.CurrentSpline);
        Assert.Equal(new Vector3(10f, 0f, 5f), follower.transform.position);
    }

    /// <summary>
    /// Guards against a frame in which the follower has switched to B but still stands elsewhere.
    /// The run stops in the frame B begins, expected at 121 and well within the limit of 300, and
    /// 0.5 of 10 units puts X at 5.
    /// </summary>
    [Fact]
    public void AFollowerEnteringPartWayIsPlacedThereInItsFirstFrame()
    {
        var second = Line("B", new Vector3(0f, 0f, 5f), 10f);
        var first = Line("A", Vector3.Zero, 10f, second, nextPercent: 0.5f);
        var path = Path(first, speed: 5f, interval: 1000f);
        GameObject? follower = null;
        second.onBegin.AddListener(f => follower = f);
        Assert.True(host.RunUntil(() => follower != null, 300));
        Assert.Equal(5f, follower!.transform.position.X, 3);
        Assert.Equal(5f, follower.transform.position.Z, 3);
    }

    /// <summary>
    /// Zero and negative speeds behave alike: 300 frames pass with no completion of the spline or
    /// the path, and the follower neither moves on nor runs backwards from A's start at x = 2.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void AFollowerWithoutSpeedStandsAtTheStartOfThePath(float speed)
    {
        var second = Line("B", new Vector3(0f, 0f, 5f), 10f);
        var first = Line("A", new Vector3(2f, 0f, 0f), 10f, second);
        var path = Path(first, speed, interval: 1000f);
        int completions = 0;
        first.onComplete.AddListener(_ => completions++);
        path.onComplete.AddListener(_ => completions++);
        GameObject? spawned = null;
        path.onSpawn.AddListener(f => spawned = f);
        host.Step(300);
        Assert.Equal(0, completions);
        Assert.Equal(new Vector3(2f, 0f, 0f), spawned!.transform.position);
    }

    /// <summary>
    /// The climb has the unit direction (0, 0.707, 0.707). With the Y flag off it becomes (0, 0,
    /// 0.707), which still faces straight along +z.
    /// </summary>
    [Fact]
    public void AFollowerFacesAlongTheSplineMaskedByItsFlagsAndOffset()
    {
        var climb = new GameObject("Climb");
        var spline = climb.AddComponent<Spline>();
        spline.type = SplineType.Linear;
        spline.points.AddRange([Vector3.Zero, new Vector3(0f, 10f, 10f)]);
        var controller = climb.Add<SplineController>(c => c.faceDirectionY = false);
        var path = Path(controller, speed: 1f, interval: 1000f);
        GameObject? spawned = null;
        path.onSpawn.AddListener(f => spawned = f);
        host.Step(30);
        var follower = spawned!;
        Assert.True(follower.transform.position.Y > 0f);
        AssertFacing(new Vector3(0f, 0f, 1f), follower.transform.forward); // climbing, yet kept level

        controller.rotation = new Vector3(1f, 0f, 0f); // the offset is added to the masked unit direction
        host.Step();
        // The masked direction is not brought back to unit length before the offset is added. The
        // sum is (1, 0, 0.707), which normalizes to about (0.816, 0, 0.577); adding to (0, 0, 1)
        // instead would give equal parts.
        AssertFacing(Vector3.Normalize(new Vector3(1f, 0f, MathF.Sqrt(0.5f))), follower.transform.forward);
    }

    /// <summary>
    /// Compares by distance because the facing comes out of rotations and carries rounding error.
    /// </summary>
    private static void AssertFacing(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"facing {actual}, expected {expected}");

    /// <summary>
    /// Pauses once on A and once on B. A needs only 10 frames at 6 units per second, so still being
    /// on A after 20 shows that the pause held.
    /// </summary>
    [Fact]
    public void APausedFollowerStaysPausedOnTheNextSplineUntilPlay()
    {
        var second = Line("B", new Vector3(0f, 0f, 5f), 10f);
        var first = Line("A", Vector3.Zero, 1f, second);
        var path = Path(first, speed: 6f, interval: 1000f);
        SplinePathFollowerController? follower = null;
        path.onSpawn.AddListener(f => follower = f.GetComponent<SplinePathFollowerController>());
        host.Step();
        follower!.Pause();
        host.Step(20);
        Assert.Same(first, follower.CurrentSpline);
        var held = follower.transform.position;

        follower.Play();
        host.Step(20); // A ends after 10 frames; B is entered paused
        Assert.Same(second, follower.CurrentSpline);
        follower.Pause();
        // Read after the second Pause, so the 30 frames that follow must leave exactly this
        // position unchanged.
        var onB = follower.transform.position;
        host.Step(30);
        Assert.Equal(onB, follower.transform.position);
        Assert.NotEqual(held, onB);
        follower.Play();
        host.Step(10);
        Assert.True(follower.transform.position.X > onB.X);
    }

    /// <summary>
    /// The listener pauses the follower while A is completing, before B begins. The move to B still
    /// happens, but the follower must not travel on it; of the 60 frames about 50 remain after A,
    /// enough for some 5 units if the pause were lost.
    /// </summary>
    [Fact]
    public void PausingBeforeTheNextSplineCarriesOver()
    {
        var second = Line("B", new Vector3(0f, 0f, 5f), 10f);
        var first = Line("A", Vector3.Zero, 1f, second);
        var path = Path(first, speed: 6f, interval: 1000f);
        SplinePathFollowerController? follower = null;
        path.onSpawn.AddListener(f => follower = f.GetComponent<SplinePathFollowerController>());
        first.onComplete.AddListener(f => f.GetComponent<SplinePathFollowerController>()!.Pause());
        host.Step(60);
        Assert.Same(second, follower!.CurrentSpline);
        Assert.Equal(new Vector3(0f, 0f, 5f), follower.transform.position); // held at the start of B
    }

    /// <summary>
    /// The line is 1000 units long so that no follower reaches its end during the test. One
    /// interval equals 60 frames at normal speed.
    /// </summary>
    [Fact]
    public void SpawnsFollowTheIntervalAtTheTweenTimeScaleAndActivatingTwiceAddsNone()
    {
        var line = Line("A", Vector3.Zero, 1000f);
        var path = Path(line, speed: 1f, interval: 1f);
        int spawns = 0;
        path.onSpawn.AddListener(_ => spawns++);
        host.Step(); // one at once on the first frame
        Assert.Equal(1, spawns);
        path.SetActive(true); // already spawning: nothing extra
        Assert.Equal(1, spawns);
        host.Step(60);
        Assert.Equal(2, spawns);

        Tweens.TimeScale = 3f; // the game speed: spawns come three times as often
        // 60 frames now count as 3 s, so three more spawns bring the total from 2 to 5.
        host.Step(60);
        Assert.Equal(5, spawns);
        // Put back before the counts below, which again take 60 frames for one interval.
        Tweens.TimeScale = 1f;

        path.SetActive(false);
        host.Step(300);
        Assert.Equal(5, spawns);
        path.SetActive(true); // back on: one at once, the next a full interval later
        Assert.Equal(6, spawns);
        host.Step(59);
        Assert.Equal(6, spawns);
        host.Step(1);
        Assert.Equal(7, spawns);
    }

    /// <summary>
    /// The 120 frames span four intervals of 0.5 s, yet none is saved up: switching on spawns one
    /// follower, within the call and before another step.
    /// </summary>
    [Fact]
    public void AnInactivePathSpawnsNothingUntilSwitchedOn()
    {
        var path = Path(Line("A", Vector3.Zero, 10f), speed: 1f, interval: 0.5f, active: false);
        int spawns = 0;
        path.onSpawn.AddListener(_ => spawns++);
        host.Step(120);
        Assert.Equal(0, spawns);
        path.SetActive(true);
        Assert.Equal(1, spawns);
    }

    /// <summary>
    /// Next and Random both write their pick to the owner's NextSpline. Four calls of Next on three
    /// splines show the wrap from c back to a.
    /// </summary>
    [Fact]
    public void SwitchPicksInTurnFromTheFirstOrAtRandomWithinTheList()
    {
        var a = Line("A", Vector3.Zero, 1f);
        var b = Line("B", Vector3.Zero, 1f);
        var c = Line("C", Vector3.Zero, 1f);
        var owner = Line("Owner", Vector3.Zero, 1f);
        var sw = Designer.Add<SplinePathSwitchController>("Switch", s =>
        {
            s.splineController = owner;
            s.splines = [a, b, c];
        });
        var picked = new List<SplineController?>();
        for (int i = 0; i < 4; i++)
        {
            sw.Next();
            picked.Add(owner.NextSpline);
        }
        Assert.Equal([a, b, c, a], picked);

        var seen = new HashSet<int>();
        // Given even, independent picks, the chance that 60 draws miss one of the three is about 1
        // in 10 billion, so the count of 3 below is dependable.
        for (int i = 0; i < 60; i++)
        {
            sw.Random();
            Assert.InRange(sw.lastIndex, 0, 2);
            Assert.Same(sw.splines[sw.lastIndex], owner.NextSpline);
            seen.Add(sw.lastIndex);
        }
        Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// Percent is limited to 0..1 when the follower is placed: on 10 units, -0.5 gives x = 0, 1.7
    /// gives 10 and 0.25 gives 2.5.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 10f)]
    [InlineData(0.25f, 2.5f)]
    public void AFollowerOutsideItsRangeSitsAtTheNearerEnd(float percent, float expectedX)
    {
        var line = Line("A", Vector3.Zero, 10f);
        var follower = Designer.Add<SplineFollower>("Follower", f =>
        {
            f.spline = line.Spline;
            f.percent = percent;
        });
        host.Step();
        Assert.Equal(expectedX, follower.transform.position.X, 4);
        Assert.False(follower.calculateLength);
        Assert.Equal(10f, line.Spline!.Length, 3);
    }

    /// <summary>
    /// Halfway through the second the value is 0.2 + 0.5 * 0.6 = 0.5. One frame is worth 0.01, so
    /// two decimals reveal a tween that is a frame off. The next 60 frames run 30 past the end and
    /// must leave it at 0.8.
    /// </summary>
    [Fact]
    public void TheSplineTweenDrivesAFollowersPercent()
    {
        var line = Line("A", Vector3.Zero, 10f);
        var follower = Designer.Add<SplineFollower>("Follower", f => f.spline = line.Spline);
        follower.DOFollowSpline(0.2f, 0.8f, 1f).SetEase(Ease.Linear);
        host.Step(30);
        Assert.Equal(0.5f, follower.Percent, 2);
        host.Step(60);
        Assert.Equal(0.8f, follower.Percent, 4);
        Assert.Equal(8f, follower.transform.position.X, 2);
    }

    /// <summary>
    /// The step is a share per frame and is not multiplied by the frame time. Ten steps of 0.1
    /// reach 1 and wrap to 0, three give 0.3.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 10, 0f)]  // the default: once round every ten frames
    [InlineData(0.1f, 3, 0.3f)]
    [InlineData(0f, 25, 0.4f)]  // no step: stays where it is
    public void HelicopterAdvancesAFixedShareOfItsLoopPerFrame(float percentSpeed, int frames, float expected)
    {
        var loop = new GameObject("Loop");
        var spline = loop.AddComponent<Spline>();
        spline.closed = true;
        spline.points.AddRange([new Vector3(10f, 5f, 0f), new Vector3(0f, 5f, 10f), new Vector3(-10f, 5f, 0f), new Vector3(0f, 5f, -10f)]);
        var heli = new GameObject("Helicopter");
        host.World.BeginBuild();
        var follower = heli.AddComponent<SplineFollower>();
        follower.spline = spline;
        // Starting the no-step case at 0.4 tells staying put apart from a percent that is reset to
        // 0.
        follower.percent = percentSpeed == 0f ? 0.4f : 0f;
        var controller = heli.AddComponent<HelicopterController>();
        controller.percentSpeed = percentSpeed;
        host.World.EndBuild();
        // The test does not assign the follower; the controller has taken the one on its own
        // object by the time the build ends.
        Assert.Same(follower, controller.follower);
        host.Step(frames);
        Assert.Equal(expected, follower.percent, 4);
    }
}
