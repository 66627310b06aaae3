using System.Diagnostics;
using System.Globalization;

namespace Aftermath.App.Hosting;

/// <summary>
/// The line --startup-stamp prints once the first frame is shown. Stopwatch reads the system's monotonic clock, which
/// every process shares, so a parent that read the same clock just before starting the game gets the whole start.
/// </summary>
public static class StartupStamp
{
    public const string Prefix = "aftermath: first frame shown at stopwatch ";

    public static void Print(TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Prefix}{Stopwatch.GetTimestamp()}"));
        output.Flush();
    }

    /// <summary>The stamp in one line of the game's output, or null when the line is another.</summary>
    public static long? Parse(string line)
        => line.StartsWith(Prefix, StringComparison.Ordinal) && long.TryParse(line.AsSpan(Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out long ticks)
            ? ticks : null;
}
