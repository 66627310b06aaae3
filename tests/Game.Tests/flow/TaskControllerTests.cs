/*
 * Checks when and where queued jobs run: on the main thread in TaskController's pass of each
 * frame, or in the background through the world's job runner. Main-thread tests queue jobs with a
 * skip count and step frames, and jobs record Time.frameCount where both order and frame matter.
 * Background tests use either SteppedJobs, which waits for RunAll, or real threads.
 */
using Aftermath.Engine;

namespace Game.Tests.flow;

public class TaskControllerTests
{
    [Fact]
    public void JobsRunOnThePassTheirSkipCountAllowsInQueueOrder()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("tasks").AddComponent<TaskController>();
        var ran = new List<string>();
        // The skip count is the number of passes let by first: queued before frame 1, a count of 2
        // passes over frames 1 and 2 and runs in frame 3, behind jobs queued later.
        runner.RunOnMainThread(() => ran.Add($"a@{Time.frameCount}"), 2);
        runner.RunOnMainThread(() => ran.Add($"b@{Time.frameCount}"), 0);
        runner.RunOnMainThread(() => ran.Add($"c@{Time.frameCount}"), 1);
        host.Step(4);
        Assert.Equal(new[] { "b@1", "c@2", "a@3" }, ran);
        Assert.Equal(0, runner.QueuedCount);
    }

    [Fact]
    public void AJobMayQueueAnotherThatRunsLaterInTheSamePass()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("tasks").AddComponent<TaskController>();
        var ran = new List<string>();
        runner.RunOnMainThread(() =>
        {
            ran.Add($"outer@{Time.frameCount}");
            // Goes to the back of the queue, so the job already waiting runs before it, yet the
            // pass still reaches it in frame 1.
            runner.RunOnMainThread(() => ran.Add($"inner@{Time.frameCount}"), 0);
        }, 0);
        runner.RunOnMainThread(() => ran.Add($"next@{Time.frameCount}"), 0);
        host.Step();
        Assert.Equal(new[] { "outer@1", "next@1", "inner@1" }, ran);
    }

    [Fact]
    public void AFailingJobStaysQueuedAndIsRetriedWhileTheOthersRun()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("tasks").AddComponent<TaskController>();
        int tries = 0, behind = 0;
        runner.RunOnMainThread(() =>
        {
            if (++tries < 3) throw new InvalidOperationException("not yet");
        }, 0);
        runner.RunOnMainThread(() => behind++, 0);
        host.Step();
        Assert.Equal(1, tries);
        Assert.Equal(1, behind);
        // Tries 2 and 3 use two of these frames. The third frame runs nothing, which shows that
        // the job leaves the queue once it succeeds.
        host.Step(3);
        Assert.Equal(3, tries);
        Assert.Equal(0, runner.QueuedCount);
    }

    [Fact]
    public void BackgroundJobsRunWhereTheWorldSaysAndAFailureIsOnlyLogged()
    {
        var log = new MemoryLogSink();
        var jobs = new SteppedJobs();
        using var host = new HeadlessHost(new WorldOptions { Log = log, BackgroundJobs = jobs });
        var runner = new GameObject("tasks").AddComponent<TaskController>();
        bool ran = false;
        runner.RunOnBackground(() => throw new InvalidOperationException("boom"));
        runner.RunOnBackground(() => ran = true);
        Assert.False(ran);
        // The count includes the job that throws, and its exception does not keep the next job
        // from running.
        Assert.Equal(2, jobs.RunAll());
        Assert.True(ran);
        Assert.Contains(log.Lines, l => l.Type == LogType.Error && l.Message.Contains("boom"));
    }

    [Fact]
    public void TheGamesJobsRunOnThreadsOfTheirOwn()
    {
        // Starts as the test's own thread id, so the last assertion also fails if the job never
        // stores one.
        int jobThread = Environment.CurrentManagedThreadId;
        using var done = new ManualResetEventSlim();
        ThreadJobs.Instance.Run(() => { jobThread = Environment.CurrentManagedThreadId; done.Set(); });
        Assert.True(done.Wait(5000));
        Assert.NotEqual(Environment.CurrentManagedThreadId, jobThread);
    }

    [Fact]
    public void AskingBeforeRegistrationLogsAnErrorAndYieldsNone()
    {
        var log = new MemoryLogSink();
        using var host = new HeadlessHost(new WorldOptions { Log = log });
        // The world has no controller, and asking for one does not create it.
        Assert.Null(TaskController.Instance);
        Assert.Contains(log.Lines, l => l.Type == LogType.Error);
    }
}
