/*
 * Measures tweens in two phases on one headless host: the time and bytes of a frame with endless
 * tweens running, then the bytes allocated by starting short ones. Both phases share the same
 * cells, and the first phase's tweens are killed before the second begins.
 */
using Aftermath.Engine;

namespace Aftermath.Bench;

/// <summary>Frame cost of 64,000 running float tweens, and what a frame and a tween start allocate.</summary>
public sealed class TweenBench : IBench
{
    private const int Running = 64_000;
    private const int Starts = 10_000;

    private sealed class Cell
    {
        public float Value;
        public int Completions;
    }

    /// <summary>
    /// Static delegates take the cell as an argument, so starting a tween allocates no closure that
    /// would count in the figure.
    /// </summary>
    private static readonly Action<Cell, float> Write = static (c, v) => c.Value = v;
    private static readonly Action<Cell> Count = static c => c.Completions++;

    public string Name => "tween";

    public string Description => "64k running float tweens: ms and bytes per frame; bytes per tween started after warm-up";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost(new WorldOptions());
        var cells = new Cell[Running];
        for (int i = 0; i < Running; i++) cells[i] = new Cell();
        for (int i = 0; i < Running; i++)
        {
            // Durations run from 1 s (i % 7 = 0) to 2.5 s (i % 7 = 6), so the tweens don't all
            // turn round together; -1 loops keeps them running throughout the measurement.
            Tweens.To(cells[i], Write, 0f, 1f, 1f + (i % 7) * 0.25f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
        }
        var (ms, bytes) = Measure.Frames(() => host.Step(), warmup: 300, frames: 600);
        report.Figure("ms_per_frame_64k", ms, "ms");
        report.Figure("bytes_per_frame", bytes, "bytes");

        Tweens.KillAll();
        host.Step();
        for (int round = 0; round < 3; round++) StartAndFinish(host, cells);
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // No frame is stepped between the two readings, so only starting is counted.
        StartBatch(cells);
        long after = GC.GetAllocatedBytesForCurrentThread();
        report.Figure("bytes_per_start", (double)(after - before) / Starts, "bytes");
    }

    private static void StartAndFinish(HeadlessHost host, Cell[] cells)
    {
        StartBatch(cells);
        // Each tween needs 0.1 s of delay plus 0.25 s of play, which these steps must cover.
        host.Step(60);
    }

    private static void StartBatch(Cell[] cells)
    {
        // Indexes cells directly, so Starts must not exceed Running.
        for (int i = 0; i < Starts; i++)
            Tweens.To(cells[i], Write, 0f, 1f, 0.25f).SetEase(Ease.OutCubic).SetDelay(0.1f).OnComplete(cells[i], Count);
    }
}
