using System.Diagnostics;

namespace Aftermath.App.Hosting;

/// <summary>
/// The --stats report: once a second of real time, the frames per second and the main thread's CPU time per frame in
/// the app's own work, the world's update and the draw submission (the renderer's calls up to the flush of the
/// batch, not the wait for the display), with the wall time of those two phases beside it (the difference is time
/// spent waiting, for instance for a software renderer's worker threads). At the end, the same figures over the whole
/// run after its first second.
/// </summary>
internal sealed class FrameStats(TextWriter output, Func<long> wallTicks, long wallTicksPerSecond, Func<long> cpuNanoseconds)
{
    private readonly double msPerWallTick = 1000.0 / wallTicksPerSecond;
    private long wallStart, cpuStart;
    private long windowStart = wallTicks();
    private Window second, total;
    private bool warm;

    public FrameStats(TextWriter output) : this(output, Stopwatch.GetTimestamp, Stopwatch.Frequency, ThreadCpuClock.Now)
    {
    }

    private struct Window
    {
        public int Frames;
        public long Span, UpdateCpu, DrawCpu, Wall;

        public void Add(in Window other)
        {
            Frames += other.Frames;
            Span += other.Span;
            UpdateCpu += other.UpdateCpu;
            DrawCpu += other.DrawCpu;
            Wall += other.Wall;
        }
    }

    /// <summary>The graphics quality drawn, shown at the end of each line when set.</summary>
    public string? Quality { get; set; }

    public void BeginUpdate() => Begin();

    public void EndUpdate() => second.UpdateCpu += End();

    public void BeginDraw() => Begin();

    public void EndDraw() => second.DrawCpu += End();

    private void Begin()
    {
        wallStart = wallTicks();
        cpuStart = cpuNanoseconds();
    }

    private long End()
    {
        second.Wall += wallTicks() - wallStart;
        return cpuNanoseconds() - cpuStart;
    }

    /// <summary>Counts a finished frame; prints the second's figures when a second has passed.</summary>
    public void EndFrame()
    {
        second.Frames++;
        long now = wallTicks();
        second.Span = now - windowStart;
        if (second.Span < wallTicksPerSecond) return;
        output.WriteLine(Line("stats", second));
        // The first second holds the loading of the scene and the warming up of the code, so the summary skips it.
        if (warm) total.Add(second);
        warm = true;
        windowStart = now;
        second = default;
    }

    public void Summary()
    {
        if (total.Frames == 0) return;
        output.WriteLine(Line($"stats over {total.Span * msPerWallTick / 1000.0:0.#} s", total));
    }

    private string Line(string label, in Window w)
    {
        double fps = w.Frames / (w.Span * msPerWallTick / 1000.0);
        double u = w.UpdateCpu / 1e6 / w.Frames, d = w.DrawCpu / 1e6 / w.Frames, wall = w.Wall * msPerWallTick / w.Frames;
        var line = FormattableString.Invariant(
            $"{label}: {fps:0.0} fps, cpu {u + d:0.00} ms/frame (update {u:0.00} ms, draw {d:0.00} ms; {wall:0.00} ms of wall time)");
        return Quality is null ? line : $"{line}, quality {Quality}";
    }
}
