/*
 * Checks the tween engine against exact times by running a headless host for a counted number of
 * frames. Each test creates its own host before any tween, starts tweens on small targets, calls
 * Step and compares the values written with elapsed time divided by duration. A frame lasts 1/60 s
 * unless fixedDelta sets another length, so the step counts in the tests follow from that figure.
 * Tweens advance only inside Step, but Rewind, Restart and a completing Kill write their values at
 * once, which the tests check without a step in between.
 */
using System.Numerics;
using Aftermath.Engine;
using Object = Aftermath.Engine.Object;

namespace Engine.Tests.tweens;

public class TweenTests
{
    /// <summary>
    /// A class rather than a struct, so the setter writes into the same instance that the test
    /// reads afterwards.
    /// </summary>
    private sealed class Box
    {
        public float Value;
        public int Calls;
    }

    /// <summary>
    /// The smallest fade target. Its alpha starts at 0 unless the test sets it, which matters where
    /// a fade reads its start value from here.
    /// </summary>
    private sealed class Fader : IFadeTarget
    {
        public float alpha { get; set; }
    }

    /// <summary>
    /// Captures nothing: the box arrives as the tween's target argument, so one delegate serves all
    /// boxes.
    /// </summary>
    private static readonly Action<Box, float> SetValue = static (b, v) => b.Value = v;

    /// <summary>
    /// Linear easing keeps expected values simple: from + (to - from) * elapsed / duration. The
    /// returned handle can still be chained with callbacks, loops or a delay.
    /// </summary>
    private static Tween Linear(Box box, float from, float to, float duration)
        => Tweens.To(box, SetValue, from, to, duration).SetEase(Ease.Linear);

    [Fact]
    public void ValueTweenInterpolatesAndCompletesOnTime()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        int completions = 0;
        var t = Linear(box, 0, 10, 1f).OnComplete(() => completions++);
        // 30 frames of 1/60 s make 0.5 s, so the value is halfway from 0 to 10.
        host.Step(30);
        Assert.Equal(5f, box.Value, 3);
        // This brings the total to 59 frames, just short of 1 s, so completion must not have fired
        // yet; the single step after it is the 60th.
        host.Step(29);
        Assert.Equal(0, completions);
        host.Step();
        Assert.Equal(10f, box.Value);
        Assert.Equal(1, completions);
        Assert.False(t.IsActive());
        // One more frame after the end shows that a finished tween does not report completion a
        // second time.
        host.Step();
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Starts its tween from inside a frame. The begun flag limits it to one; without it each
    /// Update would start another tween writing to the same box.
    /// </summary>
    private sealed class Starter : MonoBehaviour
    {
        public Box box = new();
        public bool begun;

        protected override void Update()
        {
            if (begun) return;
            begun = true;
            Tweens.To(box, SetValue, 0, 1, 0.5f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void TweenStartedDuringAFrameFirstMovesInTheNextOne()
    {
        using var host = new HeadlessHost();
        var starter = new GameObject("s").AddComponent<Starter>();
        host.Step(); // its first Update starts the tween
        Assert.Equal(0f, starter.box.Value);
        // The starting frame does not count towards the 0.5 s. After it, 29 frames still leave the
        // value below 1 and the 30th reaches it, 31 frames in all.
        host.Step(29);
        Assert.True(starter.box.Value < 1f);
        host.Step();
        Assert.Equal(1f, starter.box.Value);
    }

    /// <summary>
    /// Each update of the outer tween starts 100 more, so the set of running tweens grows while it
    /// is being stepped. None of the new ones may move in the frame that created it.
    /// </summary>
    [Fact]
    public void TweensStartedInsideAFrameStepRunFromTheNextFrame()
    {
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        var box = new Box();
        var batches = new List<Box[]>();
        var t = Linear(box, 0, 1, 1f).OnUpdate(() =>
        {
            var batch = new Box[100];
            for (int i = 0; i < batch.Length; i++) Linear(batch[i] = new Box(), 0, 1, 1f);
            batches.Add(batch);
        });
        host.Step(3);
        Assert.Equal(0.3f, box.Value, 4);
        Assert.Equal(0.3f, t.Elapsed(), 4);
        // Batch 0 was created in frame 1 and moved in frames 2 and 3, hence 0.2. Batch 2 was
        // created in frame 3 and has not moved.
        Assert.All(batches[0], b => Assert.Equal(0.2f, b.Value, 4));
        Assert.All(batches[2], b => Assert.Equal(0f, b.Value));
        // Pausing the outer tween stops new batches but not the ones already started: batch 1,
        // created in frame 2, moves in frames 3 and 4 and reaches 0.2.
        t.Pause();
        host.Step();
        Assert.Equal(0.3f, box.Value, 4);
        Assert.Equal(0.2f, batches[1][99].Value, 4);
    }

    [Fact]
    public void TweenWhoseSetterThrowsIsKilledAndTheOthersRunOn()
    {
        var log = new MemoryLogSink();
        // With rethrowing off, the setter's exception has to show up as an error in the log
        // instead of ending the test at Step.
        using var host = new HeadlessHost(new WorldOptions { Log = log, RethrowHookExceptions = false }, fixedDelta: 0.1f);
        var before = new Box();
        var after = new Box();
        // The faulty tween is created between two healthy ones, so the test covers a neighbour on
        // either side of it.
        Linear(before, 0, 1, 1f);
        int calls = 0;
        // The setter receives 0.1, 0.2 and then 0.3, which throws. The counter goes up before the
        // throw, so 3 calls means the failing call was the last one.
        var faulty = Tweens.To(v => { calls++; if (v > 0.25f) throw new InvalidOperationException("broken setter"); }, 0f, 1f, 1f).SetEase(Ease.Linear);
        Linear(after, 0, 1, 1f);
        host.Step(5);
        Assert.False(faulty.IsActive());
        Assert.Equal(3, calls);
        Assert.Equal(0.5f, before.Value, 4);
        Assert.Equal(0.5f, after.Value, 4);
        Assert.Contains(log.Lines, l => l.Type == LogType.Error && l.Message.Contains("broken setter"));
    }

    [Fact]
    public void SequenceFiresCallbacksOnTimeUnderGlobalTimeScaleTen()
    {
        using var host = new HeadlessHost(); // 1/60 s frames: 1/6 s of tween time each at scale 10
        Tweens.TimeScale = 10f;
        var box = new Box();
        var fired = new List<(string Name, int Frame)>();
        // The tween fills 0 to 1 s and the interval 1 to 2 s, which puts "end" at 2 s. The
        // inserted callbacks go by their given time, although they are added later.
        var seq = Tweens.Sequence()
            .Append(Linear(box, 0, 1, 1f))
            .AppendInterval(1f)
            .AppendCallback(() => fired.Add(("end", Time.frameCount)))
            .InsertCallback(0.5f, () => fired.Add(("half", Time.frameCount)))
            .InsertCallback(0f, () => fired.Add(("zero", Time.frameCount)))
            .OnComplete(() => fired.Add(("complete", Time.frameCount)));
        host.Step(3);
        Assert.Equal(0.5f, box.Value, 3);
        host.Step(9);
        // At 1/6 s per frame, 0.5 s falls in frame 3 and 2 s in frame 12. The callback at 0 waits
        // for the first frame instead of firing while the sequence is built, and "end" comes
        // before "complete" within the same frame.
        Assert.Equal([("zero", 1), ("half", 3), ("end", 12), ("complete", 12)], fired);
        Assert.Equal(1f, box.Value);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void LoopingSequenceReplaysItsTweensAndCallbacksEachPass()
    {
        using var host = new HeadlessHost(fixedDelta: 0.25f);
        var box = new Box();
        var inner = new Box();
        // Nested at 0.5 s and lasting 0.5 s, it ends together with the outer tween, so a pass
        // stays 1 s long.
        var nested = Tweens.Sequence().Append(Linear(inner, 0, 1, 0.5f));
        Tweens.Sequence()
            .Append(Linear(box, 0, 1, 1f))
            .Insert(0.5f, nested)
            .InsertCallback(0.5f, box, static b => b.Calls++)
            .SetLoops(3);
        host.Step(5); // 1.25 s: second pass, a quarter in
        Assert.Equal(0.25f, box.Value, 4);
        // The first pass left inner at 1. It reads 0 here because the new pass has put it back and
        // its turn, at 0.5 s, has not come yet.
        Assert.Equal(0f, inner.Value, 4);
        Assert.Equal(1, box.Calls);
        // Now 1.75 s in, or 0.75 s into the second pass: the callback at 0.5 s has fired again and
        // inner is 0.25 s into its 0.5 s.
        host.Step(2);
        Assert.Equal(2, box.Calls);
        Assert.Equal(0.5f, inner.Value, 4);
        host.Step(20);
        Assert.Equal(3, box.Calls);
        Assert.Equal(1f, box.Value);
        // A count of zero shows that the nested sequence and the inner tweens ended along with the
        // outer one.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// At scale 100 one frame covers about 1.67 s, which jumps over all three callbacks. They are
    /// inserted as 3, 1, 2, so the expected order can only come from their times.
    /// </summary>
    [Fact]
    public void SequenceCallbacksSkippedOverInOneFrameStillFireInOrder()
    {
        using var host = new HeadlessHost();
        Tweens.TimeScale = 100f;
        var order = new List<int>();
        Tweens.Sequence()
            .InsertCallback(0.3f, () => order.Add(3))
            .InsertCallback(0.1f, () => order.Add(1))
            .InsertCallback(0.2f, () => order.Add(2));
        host.Step();
        Assert.Equal([1, 2, 3], order);
    }

    [Fact]
    public void PauseRewindRestartAndKill()
    {
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        // Starting the box at -1 shows that the tween begins from its own argument: starting from
        // the box's value would give -0.4 after three frames, not 0.3.
        var box = new Box { Value = -1 };
        int completions = 0;
        var t = Linear(box, 0, 1, 1f).OnComplete(() => completions++);
        host.Step(3);
        Assert.Equal(0.3f, box.Value, 4);

        t.Pause();
        host.Step(5);
        Assert.Equal(0.3f, box.Value, 4);
        Assert.False(t.IsPlaying());

        // Play goes on from 0.3, and the five paused frames are not made up for.
        t.Play();
        host.Step(2);
        Assert.Equal(0.5f, box.Value, 4);

        // Rewind writes the start value immediately and leaves the tween stopped, so the next
        // three frames change nothing.
        t.Rewind();
        Assert.Equal(0f, box.Value);
        host.Step(3);
        Assert.Equal(0f, box.Value);

        t.Restart();
        host.Step(4);
        Assert.Equal(0.4f, box.Value, 4);

        // Killing with complete jumps to the end value and fires the completion callback once
        // before the handle goes inactive.
        t.Kill(complete: true);
        Assert.Equal(1f, box.Value);
        Assert.Equal(1, completions);
        Assert.False(t.IsActive());

        // A plain Kill does neither: the value stays at 0.1 from its single frame and completions
        // remains 1.
        var quiet = Linear(box, 0, 1, 1f).OnComplete(() => completions++);
        host.Step();
        quiet.Kill();
        host.Step(20);
        Assert.Equal(1, completions);
        Assert.Equal(0.1f, box.Value, 4);
    }

    [Fact]
    public void HandleToAKilledTweenLeavesTheTweenThatReusesItsSlotAlone()
    {
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        var a = new Box();
        var b = new Box();
        var old = Linear(a, 0, 1, 0.1f);
        host.Step(2); // completes and is recycled
        var fresh = Linear(b, 0, 1, 1f);
        // These calls go through the outdated handle. If they reached the newer tween, it would be
        // inactive or short of 0.5 after five frames.
        old.Kill();
        old.Pause();
        host.Step(5);
        Assert.True(fresh.IsActive());
        Assert.Equal(0.5f, b.Value, 4);
        // A default handle stands for no tween: it reads as inactive, and killing it must not
        // throw.
        Assert.False(default(Tween).IsActive());
        default(Tween).Kill();
    }

    /// <summary>
    /// SetUpdate(true) takes a tween off the engine's clock, while Tweens.TimeScale still
    /// multiplies both kinds. With the engine at 0, two frames give the real-time tween 2 * 0.1 * 2
    /// = 0.4; with the engine at 0.5, one frame gives the other 0.1 * 0.5 * 2 = 0.1.
    /// </summary>
    [Fact]
    public void RealTimeClockIgnoresTheEngineTimeScaleButFollowsTheGlobalOne()
    {
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        Time.timeScale = 0f;
        Tweens.TimeScale = 2f;
        var engine = new Box();
        var real = new Box();
        Linear(engine, 0, 1, 1f);
        Linear(real, 0, 1, 1f).SetUpdate(true);
        host.Step(2);
        Assert.Equal(0f, engine.Value);
        Assert.Equal(0.4f, real.Value, 4);
        Time.timeScale = 0.5f;
        host.Step(1);
        Assert.Equal(0.1f, engine.Value, 4);
    }

    /// <summary>
    /// Without auto-kill a finished tween keeps its handle active but no longer plays. Restart then
    /// works, puts the value back to 0 at once, and completion is reported again at the end of the
    /// second run.
    /// </summary>
    [Fact]
    public void CompletedTweenWithoutAutoKillStaysRestartable()
    {
        using var host = new HeadlessHost(fixedDelta: 0.25f);
        var box = new Box();
        int completions = 0;
        var t = Linear(box, 0, 1, 0.5f).SetAutoKill(false).OnComplete(() => completions++);
        host.Step(4);
        Assert.True(t.IsActive());
        Assert.True(t.IsComplete());
        Assert.False(t.IsPlaying());
        t.Restart();
        Assert.Equal(0f, box.Value);
        host.Step();
        Assert.Equal(0.5f, box.Value, 4);
        host.Step();
        Assert.Equal(2, completions);
        Assert.True(t.IsActive());
    }

    private sealed class Holder : MonoBehaviour
    {
        public float value;
    }

    /// <summary>
    /// Covers two kinds of target on one object: its transform, and a component passed to
    /// Tweens.To. Both tweens are 10 frames into 60 when the object is destroyed, and they must be
    /// killed, not completed.
    /// </summary>
    [Fact]
    public void TweenOnADestroyedTargetIsKilled()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("mover");
        int completions = 0;
        var move = go.transform.TweenMove(new Vector3(10, 0, 0), 1f).OnComplete(() => completions++);
        var owner = go.AddComponent<Holder>();
        var linked = Tweens.To(owner, static (h, v) => h.value = v, 0, 1, 1f);
        host.Step(10);
        Object.Destroy(go);
        // The checks come two frames after Destroy, so the test does not fix in which of the two
        // the tweens go.
        host.Step();
        host.Step();
        Assert.False(move.IsActive());
        Assert.False(linked.IsActive());
        Assert.Equal(0, completions);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void TransformTweensReadStartValuesWhenTheyStartAndKeepOtherAxes()
    {
        using var host = new HeadlessHost(fixedDelta: 0.5f);
        var go = new GameObject("t");
        go.transform.localPosition = new Vector3(1, 2, 3);
        go.transform.localScale = new Vector3(2, 2, 2);
        go.transform.TweenLocalMoveY(4f, 1f).SetEase(Ease.Linear).SetDelay(1f);
        go.transform.TweenScaleY(0f, 1f).SetEase(Ease.Linear);
        host.Step();
        Assert.Equal(new Vector3(2, 1, 2), go.transform.localScale);
        go.transform.localPosition = new Vector3(1, 0, 3); // moved during the delay: the tween starts from here
        // At 1.5 s the 1 s delay has passed and the move is half done: 0 to 4 gives 2. Had the
        // start been read at creation, when Y was 2, the result would be 3.
        host.Step(2);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.localPosition);
        Assert.Equal(new Vector3(2, 0, 2), go.transform.localScale);
        host.Step();
        Assert.Equal(new Vector3(1, 4, 3), go.transform.localPosition);
    }

    [Fact]
    public void FadeRelativeAndYoyoLoops()
    {
        using var host = new HeadlessHost(fixedDelta: 0.5f);
        var fader = new Fader { alpha = 1f };
        fader.TweenFade(0f, 1f).SetEase(Ease.Linear);
        var box = new Box { Value = 5 };
        // A relative end value is added to the start read through the getter: 5 + 2 ends at 7 and
        // passes 6 halfway.
        Tweens.To(() => box.Value, v => box.Value = v, 2f, 1f).SetRelative().SetEase(Ease.Linear);
        var yoyo = new Box();
        int passes = 0;
        Linear(yoyo, 0, 1, 1f).SetLoops(3, LoopType.Yoyo).OnStepComplete(() => passes++);
        host.Step();
        Assert.Equal(0.5f, fader.alpha, 4);
        Assert.Equal(6f, box.Value, 4);
        host.Step(2);
        Assert.Equal(7f, box.Value, 4);
        Assert.Equal(0.5f, yoyo.Value, 4); // going back in the second pass
        // Six frames make 3 s, or three passes. The third runs forward again, so an odd number of
        // yoyo passes ends on the end value.
        host.Step(3);
        Assert.Equal(1f, yoyo.Value, 4);
        Assert.Equal(3, passes);
    }

    [Fact]
    public void DelayedCallRepeatsAndStopsOnRewind()
    {
        using var host = new HeadlessHost(fixedDelta: 0.25f);
        var box = new Box();
        // Paused before it ever runs, so four frames bring no call. After Restart, 1 s of frames
        // holds two passes of 0.5 s and therefore two calls.
        var timer = Tweens.DelayedCall(0.5f, box, static b => b.Calls++).SetLoops(-1).SetAutoKill(false).Pause();
        host.Step(4);
        Assert.Equal(0, box.Calls);
        timer.Restart();
        host.Step(4);
        Assert.Equal(2, box.Calls);
        timer.Rewind();
        Assert.False(timer.IsPlaying());
        host.Step(4);
        Assert.Equal(2, box.Calls);

        var once = new Box();
        Tweens.DelayedCall(1f, once, static b => b.Calls++);
        host.Step(3);
        Assert.Equal(0, once.Calls);
        host.Step();
        Assert.Equal(1, once.Calls);
    }

    [Fact]
    public void RestartedSequenceCutsOffTheRunningPassAndStartsFromItsFirstValues()
    {
        // The shape of the money burst: reset at 0, grow and rise over 1 s, fade out from 0.8 s to 1.6 s.
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        var text = new GameObject("text").transform;
        var fader = new Fader();
        // The reset callback is inserted first at time 0, ahead of the tweens that begin at the
        // same moment, so they read their start values after it has run. Auto-kill is off because
        // the test restarts the sequence and queries it once it is finished.
        var seq = Tweens.Sequence()
            .InsertCallback(0f, () => { text.localPosition = Vector3.Zero; text.localScale = Vector3.Zero; })
            .Insert(0f, fader.TweenFade(1f, 0f))
            .Insert(0f, text.TweenScale(1f, 1f).SetEase(Ease.Linear))
            .Insert(0f, text.TweenLocalMoveY(1.2f, 1f).SetEase(Ease.Linear))
            .Insert(0.8f, fader.TweenFade(0f, 0.8f).SetEase(Ease.Linear))
            .SetAutoKill(false);
        // Set after the sequence is built, to show the reset at work: a scale tween starting from
        // 5 would be at 3 after five frames, not 0.5.
        text.localScale = new Vector3(5);
        host.Step(5);
        Assert.Equal(0.5f, text.localScale.X, 4);
        Assert.Equal(1f, fader.alpha);
        // At 1 s the fade-out is 0.2 s into its 0.8 s, so a quarter of the alpha is gone.
        host.Step(5);
        Assert.Equal(0.75f, fader.alpha, 4);

        // Restarted at 1 s of 1.6, in the middle of the fade. Scale and height are back at 0
        // before any step, and the next frame brings alpha back to 1 through the zero-length fade.
        seq.Restart();
        Assert.Equal(0f, text.localScale.X);
        Assert.Equal(0f, text.localPosition.Y);
        host.Step();
        Assert.Equal(0.1f, text.localScale.X, 4);
        Assert.Equal(1f, fader.alpha);
        host.Step(15);
        Assert.Equal(0f, fader.alpha, 4);
        Assert.True(seq.IsComplete());
        Assert.Equal(1.6f, seq.Duration(), 4);
    }

    [Fact]
    public void JoinPlaysBesideTheLastTweenAndKillByTargetStopsIt()
    {
        using var host = new HeadlessHost(fixedDelta: 0.5f);
        var a = new Box();
        var b = new Box();
        var c = new Box();
        // Join starts c together with b at 1 s, not after it, so the sequence lasts 2 s instead of
        // 3. At 1.5 s both are halfway, which for c, running to 2, is 1.
        var seq = Tweens.Sequence().Append(Linear(a, 0, 1, 1f)).Append(Linear(b, 0, 1, 1f)).Join(Linear(c, 0, 2, 1f));
        host.Step(3);
        Assert.Equal(1f, a.Value);
        Assert.Equal(0.5f, b.Value, 4);
        Assert.Equal(1f, c.Value, 4);
        Assert.Equal(2f, seq.Duration());

        var go = new GameObject("g");
        go.transform.TweenMoveX(3f, 1f);
        Assert.True(Tweens.IsTweening(go.transform));
        // KillTweens returns how many tweens it stopped; with complete it also writes the end
        // position, without a frame being run.
        Assert.Equal(1, go.transform.KillTweens(complete: true));
        Assert.Equal(3f, go.transform.position.X);
        Assert.False(Tweens.IsTweening(go.transform));
    }
}
