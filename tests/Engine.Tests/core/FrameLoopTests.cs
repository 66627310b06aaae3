/*
 * Checks the order in which one engine frame calls component hooks and frame systems, and what
 * happens when a hook throws. The first class steps components whose hooks throw on demand and
 * compares the hook counts with the logged errors. The second registers recorders as world
 * services, each claiming a step of the frame, and compares their shared log with the expected
 * order. Each test makes its HeadlessHost before the objects it steps and disposes it on leaving.
 */
using Aftermath.Engine;

namespace Engine.Tests.core;

public class FrameLoopTests
{
    private sealed class Counter : MonoBehaviour
    {
        public int updates, lateUpdates;
        public bool throwInUpdate, throwInLateUpdate;

        protected override void Update()
        {
            // Counted before the throw, so a failing call still shows as a run.
            updates++;
            if (throwInUpdate) throw new InvalidOperationException("update failed");
        }

        protected override void LateUpdate()
        {
            lateUpdates++;
            if (throwInLateUpdate) throw new InvalidOperationException("late update failed");
        }
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheOthersStillRun()
    {
        var log = new MemoryLogSink();
        // With RethrowHookExceptions off, a throwing hook becomes an error in the log instead of
        // leaving host.Step, so the remaining hooks and frames go on.
        using var host = new HeadlessHost(new WorldOptions { Log = log, RethrowHookExceptions = false });
        var counters = new Counter[4];
        for (int i = 0; i < counters.Length; i++) counters[i] = new GameObject("c" + i).AddComponent<Counter>();
        counters[0].throwInUpdate = true;
        counters[2].throwInUpdate = true;
        counters[3].throwInLateUpdate = true;

        host.Step(3);

        Assert.All(counters, c => Assert.Equal((3, 3), (c.updates, c.lateUpdates)));
        // Three hooks throw in each frame, the Update of counters 0 and 2 and the LateUpdate of
        // counter 3, so three frames give 3 * 3 = 9 errors.
        Assert.Equal(9, log.Lines.Count(e => e.Type == LogType.Error));
    }
}

public class FrameOrderTests
{
    // The type argument only tells the recorders apart: a world holds one service of each type.
    private sealed class Recorder<TTag>(FrameStep step, List<string> log) : IFrameSystem
    {
        public FrameStep RunsAt => step;

        public void Step(World world) => log.Add(step.ToString());
    }

    private sealed class A;
    private sealed class B;
    private sealed class C;
    private sealed class D;
    private sealed class E;
    private sealed class UpdateInFrameSystem : IFrameSystem { public FrameStep RunsAt => FrameStep.Updates; public void Step(World w) { } }

    private sealed class Hooks : MonoBehaviour
    {
        public List<string> log = null!;

        protected override void Update() => log.Add("Updates");

        protected override void LateUpdate() => log.Add("LateUpdates");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ServicesRunAtTheirStepWhateverOrderTheyWereAskedFor(bool reversed)
    {
        var log = new List<string>();
        using var host = new HeadlessHost();
        var world = host.World;
        var ask = new Action[]
        {
            () => world.GetService(_ => new Recorder<A>(FrameStep.Input, log)),
            () => world.GetService(_ => new Recorder<B>(FrameStep.Physics, log)),
            () => world.GetService(_ => new Recorder<C>(FrameStep.Navigation, log)),
            () => world.GetService(_ => new Recorder<D>(FrameStep.Tweens, log)),
            () => world.GetService(_ => new Recorder<E>(FrameStep.Layout, log)),
        };
        // Flips only the registration order, so a frame that ran services in the order they were
        // made would fail one of the two cases.
        if (reversed) Array.Reverse(ask);
        foreach (var a in ask) a();
        new GameObject("hooks").AddComponent<Hooks>().log = log;
        host.Step();
        // Drops the first frame's entries, so the comparison covers exactly one frame with hooks
        // and services already in place.
        log.Clear();
        host.Step();
        Assert.Equal(["Input", "Physics", "Updates", "Navigation", "Tweens", "LateUpdates", "Layout"], log);
    }

    [Fact]
    public void AServiceCannotClaimAComponentStep()
    {
        using var host = new HeadlessHost();
        // The refusal comes from GetService itself, before a frame runs.
        var e = Assert.Throws<InvalidOperationException>(() => host.World.GetService(_ => new UpdateInFrameSystem()));
        Assert.Contains("Updates", e.Message);
    }

    [Fact]
    public void AHookExceptionReachesTheTestByDefault()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 3 });
        var thrower = new GameObject("t").AddComponent<Hooks>();
        // A null log makes Update throw, and the exception must leave Step because these options
        // do not turn rethrowing off.
        thrower.log = null!;
        Assert.Throws<NullReferenceException>(() => host.Step());
    }
}
