using Aftermath.App.Hosting;

namespace App.Tests.Hosting;

public class FrameStatsTests
{
    [Fact]
    public void ReportsEachSecondAndSumsUpTheRunAfterTheFirst()
    {
        long now = 0;
        var output = new StringWriter();
        var stats = new FrameStats(output, () => now, ticksPerSecond: 1000); // a tick is a millisecond
        void Frame(int update, int draw, int wait)
        {
            stats.BeginUpdate();
            now += update;
            stats.EndUpdate();
            stats.BeginDraw();
            now += draw;
            stats.EndDraw();
            now += wait; // the display's wait is not the app's work
            stats.EndFrame();
        }

        for (int i = 0; i < 50; i++) Frame(10, 6, 4);  // the first second: loading, 50 fps
        for (int i = 0; i < 200; i++) Frame(2, 1, 7);  // two seconds at 100 fps
        stats.Summary();

        Assert.Equal(
            [
                "stats: 50.0 fps, cpu 16.00 ms/frame (update 10.00 ms, draw 6.00 ms)",
                "stats: 100.0 fps, cpu 3.00 ms/frame (update 2.00 ms, draw 1.00 ms)",
                "stats: 100.0 fps, cpu 3.00 ms/frame (update 2.00 ms, draw 1.00 ms)",
                "stats over 2 s: 100.0 fps, cpu 3.00 ms/frame (update 2.00 ms, draw 1.00 ms)",
            ],
            output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
