using System.Diagnostics;

namespace Aftermath.App.Hosting;

/// <summary>
/// The --stats report: once a second of real time, the frames per second and the main thread's time per frame in
/// the app's own work, the world's update and the draw submission (the renderer's calls up to the flush of the
/// batch, not the wait for the display). At the end, the same figures over the whole run after the first second.
/// </summary>
internal sealed class FrameStats(TextWriter output, Func<long> ticks, long ticksPerSecond)
{
    private readonly double msPerTick = 1000.0 / ticksPerSecond;
    private long phaseStart;
    private long windowStart = ticks();
    private long updateTicks, drawTicks;
    private int frames;
    private long totalUpdate, totalDraw, totalTicks;
    private int totalFrames;
    private bool warm;

    public FrameStats(TextWriter output) : this(output, Stopwatch.GetTimestamp, Stopwatch.Frequency)
    {
    }

    public void BeginUpdate() => phaseStart = ticks();

    public void EndUpdate() => updateTicks += ticks() - phaseStart;

    public void BeginDraw() => phaseStart = ticks();

    public void EndDraw() => drawTicks += ticks() - phaseStart;

    /// <summary>Counts a finished frame; prints the second's figures when a second has passed.</summary>
    public void EndFrame()
    {
        frames++;
        long now = ticks();
        long span = now - windowStart;
        if (span < ticksPerSecond) return;
        output.WriteLine(Line("stats", frames, span, updateTicks, drawTicks));
        // The first second holds the loading of the scene and the warming up of the code, so the summary skips it.
        if (warm)
        {
            totalFrames += frames;
            totalTicks += span;
            totalUpdate += updateTicks;
            totalDraw += drawTicks;
        }
        warm = true;
        windowStart = now;
        frames = 0;
        updateTicks = drawTicks = 0;
    }

    public void Summary()
    {
        if (totalFrames == 0) return;
        output.WriteLine(Line($"stats over {totalTicks * msPerTick / 1000.0:0.#} s", totalFrames, totalTicks, totalUpdate, totalDraw));
    }

    private string Line(string label, int frames, long span, long update, long draw)
    {
        double fps = frames / (span * msPerTick / 1000.0);
        double u = update * msPerTick / frames, d = draw * msPerTick / frames;
        return FormattableString.Invariant($"{label}: {fps:0.0} fps, cpu {u + d:0.00} ms/frame (update {u:0.00} ms, draw {d:0.00} ms)");
    }
}
