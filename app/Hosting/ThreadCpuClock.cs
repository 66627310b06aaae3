using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Aftermath.App.Hosting;

/// <summary>
/// The CPU time the calling thread has used, in nanoseconds: time it spent waiting (for the display, or for a
/// software renderer's worker threads) does not count. Where the system offers no such clock, wall time stands in.
/// </summary>
internal static partial class ThreadCpuClock
{
    private static readonly int ClockId = OperatingSystem.IsLinux() ? 3 : OperatingSystem.IsMacOS() ? 16 : -1;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    /// <summary>Whether <see cref="Now"/> measures CPU time rather than wall time.</summary>
    public static bool Available { get; } = Probe();

    public static long Now()
    {
        if (Available && clock_gettime(ClockId, out var t) == 0) return (long)t.Seconds * 1_000_000_000L + t.Nanoseconds;
        return (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
    }

    private static bool Probe()
    {
        if (ClockId < 0) return false;
        try
        {
            return clock_gettime(ClockId, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int clock_gettime(int clockId, out TimeSpec time);
}
