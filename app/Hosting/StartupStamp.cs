using System.Diagnostics;
using System.Globalization;

namespace Aftermath.App.Hosting;

/// <summary>
/// What --startup-stamp prints once the first frame is shown: Stopwatch's reading then, and at each step of the start
/// on the way. Stopwatch reads the system's monotonic clock, which every process shares, so a parent that read the same
/// clock just before starting the game gets the whole start, the runtime's own included.
/// </summary>
public static class StartupStamp
{
    public const string Prefix = "aftermath: first frame shown at stopwatch ";
    public const string StepPrefix = "aftermath: start step ";

    private static readonly (string Step, long Ticks, long JitMethods, double JitMs)[] Steps = new (string, long, long, double)[16];
    private static int count;
    private static readonly Lock Gate = new();

    /// <summary>Notes that a step of the start is done, on whichever thread did it; steps past the first sixteen are not kept.</summary>
    public static void Mark(string step)
    {
        var mark = (step, Stopwatch.GetTimestamp(), System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds);
        lock (Gate)
            if (count < Steps.Length) Steps[count++] = mark;
    }

    public static void Print(TextWriter output)
    {
        long now = Stopwatch.GetTimestamp();
        lock (Gate)
            for (int i = 0; i < count; i++)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{StepPrefix}{Steps[i].Step} at stopwatch {Steps[i].Ticks}; methods this thread compiled at run time so far: {Steps[i].JitMethods} in {Steps[i].JitMs:0.#} ms"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Prefix}{now}"));
        output.Flush();
    }

    /// <summary>The first-frame stamp in one line of the game's output, or null when the line is another.</summary>
    public static long? Parse(string line) => ParseAfter(line, Prefix);

    /// <summary>A start step's name and stamp in one line of the game's output, or null when the line is another.</summary>
    public static (string Step, long Ticks)? ParseStep(string line)
    {
        if (!line.StartsWith(StepPrefix, StringComparison.Ordinal)) return null;
        int at = line.IndexOf(" at stopwatch ", StepPrefix.Length, StringComparison.Ordinal);
        if (at < 0) return null;
        int end = line.IndexOf(';', at);
        var ticks = ParseAfter(end < 0 ? line[at..] : line[at..end], " at stopwatch ");
        return ticks is null ? null : (line[StepPrefix.Length..at], ticks.Value);
    }

    private static long? ParseAfter(string line, string prefix)
        => line.StartsWith(prefix, StringComparison.Ordinal) && long.TryParse(line.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out long ticks)
            ? ticks : null;
}
