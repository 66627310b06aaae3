using System.Diagnostics;

namespace Aftermath.Bench;

/// <summary>Small timing and allocation helpers for frame-style benchmarks.</summary>
public static class Measure
{
    /// <summary>The middle value of the samples (the upper middle for an even count).</summary>
    public static double Median(IReadOnlyCollection<double> values) => values.Order().ElementAt(values.Count / 2);

    /// <summary>Collects the heap and runs what waits for finalising, so that a measure starts on a collected heap.</summary>
    public static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    /// <summary>Runs <paramref name="frame"/> <paramref name="warmup"/> times, then measures <paramref name="frames"/> runs.</summary>
    public static (double MsPerFrame, double BytesPerFrame) Frames(Action frame, int warmup, int frames)
    {
        for (int i = 0; i < warmup; i++) frame();
        Settle();
        // The timer is read without creating one, so the measured bytes are the frames' own.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) frame();
        var elapsed = Stopwatch.GetElapsedTime(start);
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (elapsed.TotalMilliseconds / frames, (double)(after - before) / frames);
    }
}
