using ScottPlot;

namespace Aftermath.App.Balance;

/// <summary>
/// The money curve of one level under every strategy: a line per strategy, a dot where the player levelled up and a
/// dashed line where a phase began, in the strategy's colour; a run to compare with is drawn faintly behind.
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
        foreach (var r in level)
        {
            var colour = Colour(r);
            Curve(plot, r, colour, r.Strategy + (r.Capped ? " (capped)" : ""));
            foreach (var mark in r.PhaseChanges)
            {
                if (mark.Seconds <= 0) continue;
                var line = plot.Add.VerticalLine(mark.Seconds / 60, 1.5f, colour.WithAlpha(0.8), LinePattern.Dashed);
                if (!phaseLegend) line.LegendText = "phase begins (dashed)";
                phaseLegend = true;
                line.LabelText = mark.Phase;
                line.LabelFontSize = 11;
                line.LabelBackgroundColor = colour.WithAlpha(0.8);
            }
            if (r.LevelUps.Count > 0)
            {
                var ys = r.LevelUps.Select(x => MoneyAt(r, x)).ToArray();
                var xs = r.LevelUps.Select(x => x / 60).ToArray();
                var dots = plot.Add.Markers(xs, ys, MarkerShape.FilledCircle, 7, colour);
                if (!levelUpLegend) dots.LegendText = "level-up (dots)";
                levelUpLegend = true;
            }
        }
        plot.Title(title);
        plot.XLabel("minutes at speed 1");
        plot.YLabel("money");
        plot.Legend.Alignment = Alignment.UpperLeft;
        plot.ShowLegend();
        plot.SavePng(path, 1200, 700);
    }

    private static ScottPlot.Plottables.Scatter Curve(Plot plot, LevelRecord r, Color colour, string label)
    {
        var xs = r.Money.Select(m => m.Seconds / 60).ToArray();
        var ys = r.Money.Select(m => m.Money).ToArray();
        var line = plot.Add.ScatterLine(xs, ys, colour);
        line.LineWidth = 2;
        line.LegendText = label;
        return line;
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
