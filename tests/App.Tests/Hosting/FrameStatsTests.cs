/*
 * Drives FrameStats with hand-moved wall and CPU clocks, so its report lines can be compared word
 * for word, and checks the real thread clock against a blocked wait. The simulated frames must
 * call the begin and end methods in the order shown, with the clocks moved in between.
 */
using Aftermath.App.Hosting;

namespace App.Tests.Hosting;

public class FrameStatsTests
{
    [Fact]
    public void ReportsEachSecondAndSumsUpTheRunAfterTheFirst()
    {
        long wall = 0, cpu = 0; // wall in milliseconds, CPU in nanoseconds
        var output = new StringWriter();
        var stats = new FrameStats(output, () => wall, 1000, () => cpu);
        void Phase(int busy, int waiting)
        {
            // Busy time moves both clocks, waiting only the wall clock; that gap separates the cpu
            // figure from the wall time in the report.
            wall += busy + waiting;
            cpu += busy * 1_000_000L;
        }
        void Frame(int update, int draw, int drawWait, int display)
        {
            stats.BeginUpdate();
            Phase(update, 0);
            stats.EndUpdate();
            stats.BeginDraw();
            Phase(draw, drawWait);
            stats.EndDraw();
            wall += display; // the display's wait is outside both phases
            stats.EndFrame();
        }

        for (int i = 0; i < 50; i++) Frame(10, 6, 0, 4);   // the first second: loading, 50 fps
        // Each frame lasts 2 + 1 + 1 + 6 = 10 ms, hence 100 fps; its phases take 4 ms of wall time
        // but 3 ms of CPU. The summary covers these 2 s and leaves out the slower first second.
        for (int i = 0; i < 200; i++) Frame(2, 1, 1, 6);   // two seconds at 100 fps, waiting 1 ms within the draw
        stats.Summary();

        Assert.Equal(
            [
                "stats: 50.0 fps, cpu 16.00 ms/frame (update 10.00 ms, draw 6.00 ms; 16.00 ms of wall time)",
                "stats: 100.0 fps, cpu 3.00 ms/frame (update 2.00 ms, draw 1.00 ms; 4.00 ms of wall time)",
                "stats: 100.0 fps, cpu 3.00 ms/frame (update 2.00 ms, draw 1.00 ms; 4.00 ms of wall time)",
                "stats over 2 s: 100.0 fps, cpu 3.00 ms/frame (update 2.00 ms, draw 1.00 ms; 4.00 ms of wall time)",
            ],
            output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void TheThreadClockCountsWorkNotWaiting()
    {
        Assert.True(ThreadCpuClock.Available || !OperatingSystem.IsLinux());
        long before = ThreadCpuClock.Now();
        using (var never = new ManualResetEventSlim()) never.Wait(50); // blocked, not working
        long slept = ThreadCpuClock.Now() - before;
        // The limit lies below the 50 ms wait, so a clock that counted blocked time would fail.
        Assert.True(slept < 40_000_000L, $"{slept} ns counted while sleeping");
    }
}
