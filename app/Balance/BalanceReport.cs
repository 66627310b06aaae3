using System.Diagnostics;
using System.Globalization;
using System.Text;
using Aftermath.App.Hosting;
using Aftermath.Engine;
using Aftermath.Towns;

namespace Aftermath.App.Balance;

/// <summary>
/// The balance report: plays the levels headless from a fresh install once per buying strategy (side by side, one
/// world each) and writes the table (balance.md, balance.csv) and a money plot per level (money-levelN.png); with a
/// content change it plays again with the change and writes the same under changed/, with a comparison in balance.md.
/// </summary>
public static class BalanceReport
{
    public static int Run(string dir, string? changeText, (int First, int Last)? levels, TextWriter output, TextWriter error)
    {
        ContentChange? change = null;
        if (changeText is not null)
        {
            try { change = ContentChange.Parse(changeText); }
            catch (FormatException e)
            {
                error.WriteLine($"aftermath: --balance-change {e.Message}");
                return ExitCodes.Usage;
            }
        }
        var clock = Stopwatch.StartNew();
        try
        {
            var settings = levels is { } range ? new BalanceSettings { FirstLevel = range.First, LastLevel = range.Last } : new BalanceSettings();
            Write(dir, settings, ContentStore.DefaultRoot, change);
        }
        catch (Exception e) when (e is FormatException or ContentException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"aftermath: the balance report failed: {e.Message}");
            return ExitCodes.Failure;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"aftermath: balance report written to {dir} in {clock.Elapsed.TotalSeconds:0.0} s"));
        return ExitCodes.Ok;
    }

    /// <summary>Plays every strategy over the levels; the records in strategy order, then level order.</summary>
    public static IReadOnlyList<LevelRecord> Play(BalanceSettings settings, string contentRoot)
        => Play(settings, AttachFrom(contentRoot));

    /// <summary>A world's content from a folder: a store on it, with the generated towns after the listed ones.</summary>
    private static Action<World> AttachFrom(string root) => world => TownScenes.Attach(new ContentStore(root)).AttachTo(world);

    public static IReadOnlyList<LevelRecord> Play(BalanceSettings settings, Action<World> attachContent)
    {
        var plays = settings.Strategies.Select(s => Task.Run(() => new StrategyPlay(settings, attachContent, s).Play())).ToArray();
        // The first failure as itself, not wrapped: its message names the scene or file at fault.
        Task.WhenAll(plays).GetAwaiter().GetResult();
        return plays.SelectMany(p => p.Result).ToList();
    }

    /// <param name="contentRoot">The content folder played, changed and whose font draws the plots.</param>
    /// <param name="attach">How a world gets its content from a folder; by default a <see cref="ContentStore"/> on it.</param>
    public static void Write(string dir, BalanceSettings settings, string contentRoot, ContentChange? change, Func<string, Action<World>>? attach = null)
    {
        attach ??= AttachFrom;
        Directory.CreateDirectory(dir);
        var changedRoot = change is null ? null : Path.Combine(Path.GetTempPath(), "aftermath-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (change is not null) change.ApplyToCopy(contentRoot, changedRoot!);
            var baseline = Task.Run(() => Play(settings, attach(contentRoot)));
            var changed = change is null ? null : Task.Run(() => Play(settings, attach(changedRoot!)));
            var records = baseline.GetAwaiter().GetResult();
            string fonts = Path.Combine(contentRoot, "fonts");
            WriteRun(dir, records, null, fonts);
            var text = new StringBuilder();
            text.Append("# Balance report\n\n");
            text.Append(CultureInfo.InvariantCulture,
                $"Towns {settings.FirstLevel} to {settings.LastLevel} played in a row from a fresh install by an automatic player (money, upgrades and the player level carry over), at {1 / settings.FrameDelta:0} frames a second, seed {settings.Seed}, ");
            text.Append(CultureInfo.InvariantCulture,
                $"a town left unfinished after {ReportTables.Clock(settings.CapSeconds)}. Times are at speed 1, fast-forward only where a strategy taps for it. ");
            text.Append("Strategies: nothing (never buys), cheapest (buys the cheapest affordable upgrade at once), ");
            text.Append("value (saves up for the upgrade with the most gain per coin), ");
            text.Append("active (buys as cheapest does and taps the town once a second, each tap a fast-forward tap).\n\n");
            text.Append(ReportTables.Markdown(records));
            text.Append('\n');
            foreach (var level in Levels(records)) text.Append(CultureInfo.InvariantCulture, $"![money in level {level}](money-level{level}.png)\n");
            if (changed is not null)
            {
                var after = changed.GetAwaiter().GetResult();
                string changedDir = Path.Combine(dir, "changed");
                Directory.CreateDirectory(changedDir);
                WriteRun(changedDir, after, records, fonts);
                text.Append(CultureInfo.InvariantCulture, $"\n## With `{change!.Text}`\n\n");
                text.Append(change.Previous is null
                    ? "The file left this field at the code's default before.\n\n"
                    : $"The file held `{change.Previous}` before.\n\n");
                text.Append(ReportTables.Comparison(records, after));
                text.Append("\nThe full table of the changed run is in changed/balance.md and changed/balance.csv.\n\n");
                foreach (var level in Levels(after)) text.Append(CultureInfo.InvariantCulture, $"![money in level {level}, changed](changed/money-level{level}.png)\n");
            }
            File.WriteAllText(Path.Combine(dir, "balance.md"), text.ToString());
        }
        finally
        {
            if (changedRoot is not null && Directory.Exists(changedRoot)) Directory.Delete(changedRoot, recursive: true);
        }
    }

    private static void WriteRun(string dir, IReadOnlyList<LevelRecord> records, IReadOnlyList<LevelRecord>? before, string fonts)
    {
        File.WriteAllText(Path.Combine(dir, "balance.csv"), ReportTables.Csv(records));
        if (before is not null) File.WriteAllText(Path.Combine(dir, "balance.md"), ReportTables.Markdown(records));
        foreach (var level in Levels(records))
        {
            var these = records.Where(r => r.BuildIndex == level).ToList();
            var earlier = before?.Where(r => r.BuildIndex == level).ToList();
            string title = $"Town {level} ({these[0].Scene}): money over time";
            ReportPlot.Write(Path.Combine(dir, $"money-level{level}.png"), title, these, earlier, fonts);
        }
    }

    private static IEnumerable<int> Levels(IEnumerable<LevelRecord> records) => records.Select(r => r.BuildIndex).Distinct().Order();
}
