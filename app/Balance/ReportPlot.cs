using ScottPlot;

namespace Aftermath.App.Balance;

/// <summary>
/// The money curve of one level under every strategy: a line per strategy, a dot where the player levelled up and a
/// triangle where a phase began, in the strategy's colour; a run to compare with is drawn faintly behind. Both axes
/// start at zero; time ends just after the slowest strategy that buys, and money is on a log scale.
/// </summary>
public static class ReportPlot
{
    private const string FontName = "DejaVu Sans";
    private static readonly Color[] Palette = [new(0x1f, 0x77, 0xb4), new(0xd6, 0x27, 0x28), new(0x2c, 0xa0, 0x2c), new(0x94, 0x67, 0xbd)];
    private static readonly object FontGate = new();
    private static bool fontAdded;

    public static void Write(string path, string title, IReadOnlyList<LevelRecord> level, IReadOnlyList<LevelRecord>? before, string fontFolder)
    {
        UseFont(fontFolder);
        var plot = new Plot();
        plot.Font.Set(FontName);
        if (before is not null)
            foreach (var r in before)
            {
                var faint = Curve(plot, r, Colour(r).WithAlpha(0.35), $"{r.Strategy} (before)");
                faint.LinePattern = LinePattern.Dashed;
            }
        bool phaseLegend = false, levelUpLegend = false;
        // The axes end a little after the slowest buyer: the never-buying player is far slower and would squash the
        // others into the left edge, so its line runs off the plot and its legend says where it ends.
        var buyers = level.Where(r => r.Strategy != "nothing").ToList();
        double xMax = (buyers.Count > 0 ? buyers : level).Max(r => r.LevelSeconds) / 60 * 1.1;
        double yMax = 0;
        foreach (var r in level)
        {
            var colour = Colour(r);
            bool cut = r.LevelSeconds / 60 > xMax;
            string label = r.Strategy + (r.Capped ? " (capped)" : "") + (cut ? $" (off the plot, ends at {ReportTables.Clock(r.LevelSeconds)})" : "");
            Curve(plot, r, colour, label);
            yMax = Math.Max(yMax, r.Money.Where(m => m.Seconds / 60 <= xMax).Select(m => Log(m.Money)).DefaultIfEmpty(0).Max());
            // Phase starts as open triangles on the curve, not labelled lines: four strategies' labels would overlap.
            var marks = r.PhaseChanges.Where(m => m.Seconds > 0).ToList();
            if (marks.Count > 0)
            {
                var triangles = plot.Add.Markers(marks.Select(m => m.Seconds / 60).ToArray(), marks.Select(m => Log(MoneyAt(r, m.Seconds))).ToArray(),
                    MarkerShape.OpenTriangleUp, 11, colour);
                if (!phaseLegend) triangles.LegendText = "cleaning, then rebuild, begins (triangles)";
                phaseLegend = true;
            }
            if (r.LevelUps.Count > 0)
            {
                var ys = r.LevelUps.Select(x => Log(MoneyAt(r, x))).ToArray();
                var xs = r.LevelUps.Select(x => x / 60).ToArray();
                var dots = plot.Add.Markers(xs, ys, MarkerShape.FilledCircle, 7, colour);
                if (!levelUpLegend) dots.LegendText = "level-up (dots)";
                levelUpLegend = true;
            }
        }
        plot.Axes.SetLimits(0, Math.Max(xMax, 0.1), 0, Math.Max(yMax * 1.05, 1));
        MoneyTicks(plot, yMax * 1.05);
        plot.Title(title);
        plot.XLabel("minutes at speed 1");
        plot.YLabel("money (log scale)");
        // Beside the data, not over it: the curves reach every corner of some towns' plots.
        plot.ShowLegend(Edge.Bottom);
        plot.SavePng(path, 1200, 700);
    }

    private static ScottPlot.Plottables.Scatter Curve(Plot plot, LevelRecord r, Color colour, string label)
    {
        var xs = r.Money.Select(m => m.Seconds / 60).ToArray();
        var ys = r.Money.Select(m => Log(m.Money)).ToArray();
        var line = plot.Add.ScatterLine(xs, ys, colour);
        line.LineWidth = 2;
        line.LegendText = label;
        return line;
    }

    // Money on a log scale (of 1 + money, so that an empty purse sits at 0): the saving player holds many times what the
    // buying ones do, and on a straight scale their curves would lie flat along the bottom.
    private static double Log(double money) => Math.Log10(1 + Math.Max(0, money));

    private static void MoneyTicks(Plot plot, double top)
    {
        var positions = new List<double>();
        var labels = new List<string>();
        for (double v = 1; Log(v) <= top; v *= 10)
        {
            foreach (double step in new[] { 1.0, 2.0, 5.0 })
            {
                double at = Log(v * step);
                if (at > top) break;
                positions.Add(at);
                labels.Add((v * step).ToString("N0", System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        positions.Insert(0, 0);
        labels.Insert(0, "0");
        plot.Axes.Left.SetTicks(positions.ToArray(), labels.ToArray());
    }

    private static Color Colour(LevelRecord r)
    {
        int i = Autoplay.BuyingStrategies.Names.ToList().IndexOf(r.Strategy);
        return Palette[(i < 0 ? Palette.Length - 1 : i) % Palette.Length];
    }

    // Where a level-up sits on the curve: the first sample at or after it, which holds the sale that raised the level.
    private static double MoneyAt(LevelRecord r, double seconds)
    {
        foreach (var m in r.Money)
            if (m.Seconds >= seconds) return m.Money;
        return r.FinalMoney;
    }

    // The machine may have no system fonts (a bare container): the game's own font draws the plot's text.
    private static void UseFont(string fontFolder)
    {
        lock (FontGate)
        {
            if (fontAdded) return;
            var file = Path.Combine(fontFolder, "DejaVuSans.ttf");
            if (File.Exists(file)) Fonts.AddFontFile(FontName, file);
            fontAdded = true;
        }
    }
}
