/*
 * Turns level records into text: a CSV table, a Markdown table, and a second Markdown table that
 * sets two runs side by side. Each builder walks its records once, appends a row at a time and
 * returns the whole string, leaving any writing to the caller. Numbers go out in the invariant
 * culture, mostly through small shared formatters, so the output doesn't vary with the machine's
 * locale. The clock format also serves the plot's legend.
 */
using System.Globalization;
using System.Text;

namespace Aftermath.App.Balance;

/// <summary>The report's table, one row per level and strategy, as Markdown for reading and CSV for a spreadsheet.</summary>
public static class ReportTables
{
    /// <summary>
    /// The order here must match the order of the values appended in Csv; a new column needs a
    /// change in both places.
    /// </summary>
    public static readonly string[] CsvColumns =
    [
        "level", "scene", "strategy", "rescue_s", "cleaning_s", "rebuild_s", "level_s", "capped",
        "start_money", "earned", "spent", "final_money", "upgrades", "player_level",
    ];

    public static string Csv(IEnumerable<LevelRecord> records)
    {
        var text = new StringBuilder(string.Join(',', CsvColumns)).Append('\n');
        foreach (var r in records)
        {
            text.AppendJoin(',',
                r.BuildIndex.ToString(CultureInfo.InvariantCulture), r.Scene, r.Strategy,
                Number(r.RescueSeconds), Number(r.CleaningSeconds), Number(r.RebuildSeconds), Number(r.LevelSeconds),
                r.Capped ? "true" : "false",
                Number(r.StartMoney), Number(r.Earned), Number(r.Spent), Number(r.FinalMoney),
                r.Upgrades.ToString(CultureInfo.InvariantCulture), r.PlayerLevel.ToString(CultureInfo.InvariantCulture));
            text.Append('\n');
        }
        return text.ToString();
    }

    public static string Markdown(IEnumerable<LevelRecord> records)
    {
        var text = new StringBuilder();
        text.Append("| level | strategy | rescue | cleaning | rebuild | whole level | money at start | earned | spent | money at end | upgrades | player level |\n");
        text.Append("|---|---|--:|--:|--:|--:|--:|--:|--:|--:|--:|--:|\n");
        foreach (var r in records)
        {
            // A capped level's time is only where play was cut off, so the mark keeps it from
            // being read as a finish time.
            string level = Clock(r.LevelSeconds) + (r.Capped ? " (cap: unfinished)" : "");
            text.Append(CultureInfo.InvariantCulture,
                $"| {r.BuildIndex} {r.Scene} | {r.Strategy} | {Clock(r.RescueSeconds)} | {Clock(r.CleaningSeconds)} | {Clock(r.RebuildSeconds)} | {level} | {Coins(r.StartMoney)} | {Coins(r.Earned)} | {Coins(r.Spent)} | {Coins(r.FinalMoney)} | {r.Upgrades} | {r.PlayerLevel} |\n");
        }
        return text.ToString();
    }

    /// <summary>How the changed run differs from the first one, per level and strategy.</summary>
    public static string Comparison(IReadOnlyList<LevelRecord> before, IReadOnlyList<LevelRecord> after)
    {
        var text = new StringBuilder();
        text.Append("| level | strategy | whole level before | after | change | upgrades before | after | money at end before | after |\n");
        text.Append("|---|---|--:|--:|--:|--:|--:|--:|--:|\n");
        foreach (var a in after)
        {
            // Pairs rows by level and strategy, so the two runs may be in different orders; a row
            // without a partner in the first run is left out.
            var b = before.FirstOrDefault(r => r.BuildIndex == a.BuildIndex && r.Strategy == a.Strategy);
            if (b is null) continue;
            // Percentage of the first run's time: 200 s before and 150 s after gives -25. A zero
            // time before gives 0 instead of a division by zero.
            double change = b.LevelSeconds > 0 ? (a.LevelSeconds - b.LevelSeconds) / b.LevelSeconds * 100 : 0;
            text.Append(CultureInfo.InvariantCulture,
                $"| {a.BuildIndex} {a.Scene} | {a.Strategy} | {Clock(b.LevelSeconds)}{Cap(b)} | {Clock(a.LevelSeconds)}{Cap(a)} | {change:+0.#;-0.#;0}% | {b.Upgrades} | {a.Upgrades} | {Coins(b.FinalMoney)} | {Coins(a.FinalMoney)} |\n");
        }
        return text.ToString();
    }

    private static string Cap(LevelRecord r) => r.Capped ? " (cap)" : "";

    /// <summary>
    /// At most three decimals and no grouping, since a comma inside a number would split it into
    /// two CSV fields: 1234.5 stays 1234.5.
    /// </summary>
    private static string Number(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private static string Coins(double value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>Minutes and seconds, "4:05.3".</summary>
    public static string Clock(double seconds)
    {
        // Rounding comes before the split into minutes, so 59.96 becomes 60.0 and prints as
        // 1:00.0, not 0:60.0.
        double tenths = Math.Round(seconds, 1);
        int minutes = (int)(tenths / 60);
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{tenths - minutes * 60:00.0}");
    }
}
