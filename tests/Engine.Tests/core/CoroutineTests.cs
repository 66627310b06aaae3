/*
 * Pins down the frame in which coroutines start, resume and end. Routines write the frame count
 * into a list or bump a counter, the host is stepped a fixed number of frames, and the result is
 * compared with exact values. The expected numbers thus depend on the host's 60 frames per second
 * and on how many steps come before each start.
 */
using System.Collections;
using Aftermath.Engine;
using Object = Aftermath.Engine.Object;

namespace Engine.Tests.core;

public class CoroutineTests
{
    private sealed class Runner : MonoBehaviour
    {
    }

    private static Runner NewRunner() => new GameObject("runner").AddComponent<Runner>();

    /// <summary>
    /// Logs once before and once after a single wait, so the two frame numbers give its length; a
    /// null wait lasts one frame.
    /// </summary>
    private static IEnumerator Record(List<string> log, object? wait, string label = "done")
    {
        log.Add("begin " + Time.frameCount);
        yield return wait;
        log.Add(label + " " + Time.frameCount);
    }

    [Fact]
    public void ARoutineRunsAtOnceToItsFirstWaitAndResumesAfterUpdateOfTheNextFrame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var runner = NewRunner();
        host.Step();
        runner.StartCoroutine(Record(log, null));
        Assert.Equal(["begin 1"], log);
        host.Step();
        Assert.Equal(["begin 1", "done 2"], log);
    }

    /// <summary>
    /// At 60 frames per second 0.1 s is 6 frames; half time scale doubles a scaled wait to 12, and
    /// zero scale never ends it, which -1 marks. Realtime waits take 6 at either scale.
    /// </summary>
    public static TheoryData<string, float, int> Waits => new()
    {
        // name, time scale, frame in which a 0.1 s wait ends at 60 frames per second
        { "scaled", 1f, 6 },
        { "scaled", 0.5f, 12 },
        { "scaled", 0f, -1 },
        { "realtime", 0.5f, 6 },
        { "realtime", 0f, 6 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void WaitsCountEngineTimeOrRealTime(string kind, float timeScale, int endFrame)
    {
        using var host = new HeadlessHost();
        Time.timeScale = timeScale;
        var log = new List<string>();
        object wait = kind == "scaled" ? new WaitForSeconds(0.1f) : new WaitForSecondsRealtime(0.1f);
        NewRunner().StartCoroutine(Record(log, wait));
        // Must exceed the longest finite wait, 12 frames, so that a missing "done" means the wait
        // did not end.
        host.Step(20);
        Assert.Equal(endFrame < 0 ? ["begin 0"] : ["begin 0", "done " + endFrame], log);
    }

    [Fact]
    public void WaitUntilNestedRoutinesAndYieldedCoroutinesResumeInOrder()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        bool open = false;
        var runner = NewRunner();
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => open);
            log.Add("open " + Time.frameCount);
            yield return Record(log, null, "nested");
            // Record's 0.04 s is 2.4 frames, so begun in frame 4 it ends in frame 7. Outer resumes
            // from a started coroutine one frame later, at 8, whereas after the bare enumerator
            // above it went on within frame 4.
            yield return runner.StartCoroutine(Record(log, new WaitForSeconds(0.04f), "child"));
            log.Add("end " + Time.frameCount);
        }
        runner.StartCoroutine(Outer());
        host.Step(2);
        open = true;
        host.Step(8);
        Assert.Equal(["open 3", "begin 3", "nested 4", "begin 4", "child 7", "end 8"], log);
    }

    [Fact]
    public void RoutinesEndWhenStoppedDestroyedOrDeactivatedButNotWhenDisabled()
    {
        using var host = new HeadlessHost();
        var counts = new int[4];
        IEnumerator Count(int slot)
        {
            // Never finishes by itself, so a counter that stops rising means the routine was ended
            // from outside.
            while (true)
            {
                counts[slot]++;
                yield return null;
            }
        }
        var stopped = NewRunner();
        var destroyed = NewRunner();
        var deactivated = NewRunner();
        var disabled = NewRunner();
        var handle = stopped.StartCoroutine(Count(0));
        destroyed.StartCoroutine(Count(1));
        deactivated.StartCoroutine(Count(2));
        disabled.StartCoroutine(Count(3));
        host.Step();
        stopped.StopCoroutine(handle);
        // Destroy takes effect only after the coming frame's routines have run, which gives this
        // counter one more tick than the stopped one.
        Object.Destroy(destroyed);
        deactivated.gameObject.SetActive(false);
        disabled.enabled = false;
        host.Step(3);
        deactivated.gameObject.SetActive(true);
        host.Step();
        // Each counter is 2 after the immediate start and one step. Stopping keeps it at 2,
        // destroying allows 3, and deactivating keeps 2 even after reactivation. The disabled
        // runner goes on for 3 + 1 more frames, to 6.
        Assert.Equal([2, 3, 2, 6], counts);
        Assert.Throws<InvalidOperationException>(() => { deactivated.gameObject.SetActive(false); deactivated.StartCoroutine(Count(2)); });
    }
}
