using System.Diagnostics;

namespace Aftermath.Bench;

/// <summary>
/// How long a player waits for the first frame of the release build, beside a bare Raylib window started the same
/// way in the same run. Each start is a new process on a display that has already shown both (warm file cache), in
/// turns, so a drift of the machine's speed reaches both sides. Needs a display (xvfb-run -a) and a release build:
/// the folder build/release.sh leaves in artifacts/, or the one AFTERMATH_RELEASE_DIR names.
/// </summary>
public sealed class StartupBench : IBench
{
    private const int Runs = 5;

    public string Name => "startup";

    public string Description => "first frame of the release build and of a bare Raylib window, new processes, warm (ms, median of 5)";

    public void Run(BenchReport report)
    {
        var game = ReleaseExecutable();
        if (game is null)
        {
            Console.Error.WriteLine("startup: no release build found; run build/release.sh linux-x64 or set AFTERMATH_RELEASE_DIR");
            return;
        }
        var dataRoot = Path.Combine(Path.GetTempPath(), "aftermath-startup-bench-" + Environment.ProcessId);
        try
        {
            // A returning player's folder: one start has been played, so the game remembers what a first start has to
            // find out (the renderer). The consent is given on the command line, as a stored one would be, so the
            // consent scene hands over to the town in the first frame.
            var returning = Path.Combine(dataRoot, "returning");
            Prepare(game.Value, returning);
            Measure(report, "first_frame", game.Value, _ => ["--frames", "1", "--startup-stamp", "--force-grant-consent", "true", "--data-dir", returning]);
            // A new folder each start: a new player's first start, nothing stored yet.
            Measure(report, "new_player_first_frame", game.Value, run => ["--frames", "1", "--startup-stamp", "--data-dir", Path.Combine(dataRoot, "new-" + run)]);
        }
        finally
        {
            if (Directory.Exists(dataRoot)) Directory.Delete(dataRoot, recursive: true);
        }
    }

    private static void Prepare((string File, string[] Prefix) game, string dataDir)
    {
        var info = new ProcessStartInfo(game.File) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--frames", "30", "--force-grant-consent", "true", "--data-dir", dataDir }) info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"cannot start {game.File}");
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        errors.Wait();
        process.WaitForExit();
    }

    private static void Measure(BenchReport report, string name, (string File, string[] Prefix) game, Func<int, string[]> args)
    {
        {
            var gameTimes = new List<double>();
            var bareTimes = new List<double>();
            var stepTimes = new Dictionary<string, List<double>>(StringComparer.Ordinal);
            var stepOrder = new List<string>();
            // One start of each first, uncounted: it brings the files into the cache and the display's server up to speed.
            for (int run = -1; run < Runs; run++)
            {
                var (gameMs, steps) = FirstFrameMs(game, args(run));
                var (bareMs, _) = FirstFrameMs(Self(), [BareWindow.Argument]);
                if (run < 0) continue;
                foreach (var (step, ms) in steps)
                {
                    if (!stepTimes.TryGetValue(step, out var list)) { stepTimes[step] = list = []; stepOrder.Add(step); }
                    list.Add(ms);
                }
                gameTimes.Add(gameMs);
                bareTimes.Add(bareMs);
            }
            report.Figure(name + "_ms", Aftermath.Bench.Measure.Median(gameTimes), "ms");
            report.Figure(name + ".bare_window_ms", Aftermath.Bench.Measure.Median(bareTimes), "ms");
            report.Figure(name + ".ratio_to_bare_window", Aftermath.Bench.Measure.Median(gameTimes.Zip(bareTimes, (g, b) => g / b).ToList()), "x");
            report.Figure(name + ".min_ms", gameTimes.Min(), "ms");
            report.Figure(name + ".max_ms", gameTimes.Max(), "ms");
            // Where the wait goes: each step of the game's start, from the process's start (medians).
            foreach (var step in stepOrder) report.Figure($"{name}.at.{step.Replace(' ', '_')}_ms", Aftermath.Bench.Measure.Median(stepTimes[step]), "ms");
        }
    }

    /// <summary>Milliseconds from just before the process starts to the stamp it prints once its first frame is shown.</summary>
    private static (double FirstFrameMs, List<(string Step, double Ms)> Steps) FirstFrameMs((string File, string[] Prefix) command, string[] args)
    {
        var info = new ProcessStartInfo(command.File) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Prefix) info.ArgumentList.Add(a);
        foreach (var a in args) info.ArgumentList.Add(a);
        long start = Stopwatch.GetTimestamp();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"cannot start {command.File}");
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        long? shown = null;
        var steps = new List<(string Step, double Ms)>();
        double Ms(long ticks) => (ticks - start) * 1000.0 / Stopwatch.Frequency;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            shown ??= App.Hosting.StartupStamp.Parse(line);
            if (App.Hosting.StartupStamp.ParseStep(line) is { } step) steps.Add((step.Step, Ms(step.Ticks)));
        }
        process.WaitForExit();
        if (shown is null) throw new InvalidOperationException($"{command.File} {string.Join(' ', args)} printed no first-frame stamp (exit code {process.ExitCode}); is there a display?");
        return (Ms(shown.Value), steps);
    }

    private static (string File, string[] Prefix)? ReleaseExecutable()
    {
        var dir = Environment.GetEnvironmentVariable("AFTERMATH_RELEASE_DIR");
        if (string.IsNullOrEmpty(dir))
        {
            for (var at = new DirectoryInfo(AppContext.BaseDirectory); at is not null && dir is null; at = at.Parent)
            {
                var artifacts = Path.Combine(at.FullName, "artifacts");
                if (Directory.Exists(artifacts))
                    dir = Directory.EnumerateDirectories(artifacts, "aftermath-*-linux-x64").Order(StringComparer.Ordinal).LastOrDefault();
            }
        }
        var exe = dir is null ? null : Path.Combine(dir, "Aftermath");
        return exe is not null && File.Exists(exe) ? (exe, []) : null;
    }

    /// <summary>This benchmark program again, as its own host started it (the apphost, or dotnet with the dll).</summary>
    private static (string File, string[] Prefix) Self()
    {
        var process = Environment.ProcessPath!;
        var entry = Environment.GetCommandLineArgs()[0];
        return Path.GetFileNameWithoutExtension(process) == "dotnet" ? (process, [entry]) : (process, []);
    }
}
