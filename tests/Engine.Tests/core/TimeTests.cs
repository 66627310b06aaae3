/*
 * Checks scaled and unscaled time, and that the clock stays precise over very long runs, where a
 * coroutine wait must still end.
 */
using Aftermath.Engine;

namespace Engine.Tests.core;

public class TimeTests
{
    [Fact]
    public void EngineTimeFollowsTheTimeScaleAndUnscaledTimeDoesNot()
    {
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        host.Step();
        Time.timeScale = 0.5f;
        host.Step(2);
        // A negative scale is stored as 0, which stops scaled time while frames go on.
        Time.timeScale = -3f;
        Assert.Equal(0f, Time.timeScale);
        host.Step();
        Assert.Equal((0f, 0.1f, 4), (Time.deltaTime, Time.unscaledDeltaTime, Time.frameCount));
        // Scaled time is 0.1 + 2 * 0.05 + 0 = 0.2, and unscaled time is 4 * 0.1 = 0.4.
        Assert.Equal(0.2f, Time.time, 5);
        Assert.Equal(0.4f, Time.unscaledTime, 5);
        Assert.Equal(Time.unscaledTime, Time.realtimeSinceStartup);
    }

    // A float total drifts (10 million frames of 1/60 s summed in a float read 159,045 s) and stops at 2^19 s.
    [Fact]
    public void TheClockKeepsCountingPastSixDaysAndTenMillionFrames()
    {
        var clock = new Clock();
        for (int i = 0; i < 10_000_000; i++) clock.Advance(1f / 60f);
        Assert.Equal(10_000_000 / 60.0, clock.unscaledTimeAsDouble, 0.01);
        Assert.Equal(10_000_000 / 60.0, clock.timeAsDouble, 0.01);

        using var host = new HeadlessHost();
        // Jumps to 2^19 s, where neighbouring floats lie 0.0625 apart and adding 1/60 to a float
        // total would change nothing.
        host.StepDelta(524_288f);
        double before = Time.timeAsDouble;
        host.Step(60);
        Assert.Equal(before + 1.0, Time.timeAsDouble, 1e-5);
        var waiter = new GameObject("w").AddComponent<Waiter>();
        // Two seconds take about 120 frames at 1/60 s, so 200 leaves room; a wait measured on a
        // stalled clock would run out of frames.
        Assert.True(host.RunUntil(() => waiter.done, 200));
    }

    private sealed class Waiter : MonoBehaviour
    {
        public bool done;

        protected override void Start() => StartCoroutine(Wait());

        private System.Collections.IEnumerator Wait()
        {
            yield return new WaitForSeconds(2f);
            done = true;
        }
    }
}
