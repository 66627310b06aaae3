/*
 * Tests the balance report from three sides: the records that BalanceReport.Play returns, the
 * files that BalanceReport.Write leaves in a folder, and the ContentChange edits behind a changed
 * run. The play tests pass in a function that attaches a build to a world, which lets the small
 * code levels take the place of shipped content. Tests that write files use a randomly named temp
 * folder and delete it in a finally block, so a failed assertion leaves nothing for later runs to
 * trip over.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Aftermath.App.Balance;
using App.Tests.Autoplay;

namespace App.Tests.Balance;

public class BalanceReportTests
{
    public static IEnumerable<object[]> Builds() => TestBuilds.All();

    [Theory]
    [MemberData(nameof(Builds))]
    public void AShortReportHasARowPerLevelAndStrategyWhosePhasesAddUpAndWhoseMoneyBalances(string build)
    {
        // FirstLevel and Strategies keep their defaults, which the row names expected below fix as
        // level 1 and four strategies.
        var settings = new BalanceSettings { LastLevel = 2, CapSeconds = 90 };
        var records = BalanceReport.Play(settings, world => TestBuilds.Attach(build, world));

        var rows = ReportTables.Csv(records).TrimEnd('\n').Split('\n');
        Assert.Equal(ReportTables.CsvColumns, rows[0].Split(','));
        var table = rows.Skip(1).Select(r => r.Split(',')).ToList();
        // Rows are grouped by strategy and run by level within each group, so two levels under
        // four strategies make eight rows.
        Assert.Equal(new[] { "1 nothing", "2 nothing", "1 cheapest", "2 cheapest", "1 value", "2 value", "1 active", "2 active" }, table.Select(r => $"{r[0]} {r[2]}"));
        Assert.Contains(records, r => r.LevelUps.Count > 0);
        foreach (var row in table)
        {
            // Finds a column by its heading, so the checks survive a change of column order. The
            // invariant culture reads the decimal point the same way on every machine.
            double Col(string name) => double.Parse(row[Array.IndexOf(ReportTables.CsvColumns, name)], CultureInfo.InvariantCulture);
            Assert.Equal(Col("level_s"), Col("rescue_s") + Col("cleaning_s") + Col("rebuild_s"), 2);
            double expected = Col("start_money") + Col("earned") - Col("spent");
            // The tolerance of half a coin plus a ten-thousandth of the earnings leaves room for
            // rounding: with 10000 earned, the sums may differ by 1.5.
            Assert.True(Math.Abs(expected - Col("final_money")) <= 0.5 + 1e-4 * Col("earned"), $"{string.Join(',', row)}: start + earned - spent = {expected}");
            Assert.True(Col("level_s") <= settings.CapSeconds + 0.05);
        }
        var nothing = records.Where(r => r.Strategy == "nothing").ToList();
        var cheapest = records.Where(r => r.Strategy == "cheapest").ToList();
        Assert.All(nothing, r => Assert.Equal(0, r.Upgrades));
        Assert.True(cheapest.Sum(r => r.Upgrades) > 0);
        // Index 0 is level 1 in both lists. If both runs reach the cap their times are no longer
        // comparable, so a capped cheapest run passes as well.
        Assert.True(cheapest[0].LevelSeconds < nothing[0].LevelSeconds || cheapest[0].Capped);
        // A capped run can stop before the later phases, so the phases seen need only be the
        // beginning of the full order: two changes must be Rescue and Clean.
        Assert.All(records, r => Assert.Equal(new[] { "Rescue", "Clean", "Rebuild" }.Take(r.PhaseChanges.Count), r.PhaseChanges.Select(p => p.Phase)));
    }

    [Fact]
    public void TheReportWritesItsTablesAndAPlotPerLevelAndTheSameForTheChangedRun()
    {
        string dir = Path.Combine(Path.GetTempPath(), "aftermath-report-" + Guid.NewGuid().ToString("N"));
        try
        {
            var settings = new BalanceSettings { LastLevel = 2, CapSeconds = 30 };
            var change = ContentChange.Parse("GameSettings:machineUpgradeLevel=3");
            // The last argument ignores what it is given and returns the same attach function, so
            // both runs play identical code levels. The test therefore covers the files written,
            // not the effect of the change.
            BalanceReport.Write(dir, settings, Aftermath.Engine.ContentStore.DefaultRoot, change, _ => world => new CodeLevels(2).AttachTo(world));

            foreach (var sub in new[] { "", "changed" })
            {
                // One heading line and eight rows, from two levels under four strategies.
                Assert.Equal(9, File.ReadAllLines(Path.Combine(dir, sub, "balance.csv")).Length);
                foreach (var level in new[] { 1, 2 })
                {
                    var png = File.ReadAllBytes(Path.Combine(dir, sub, $"money-level{level}.png"));
                    // In a PNG file the letters P, N and G follow the first signature byte; the
                    // size floor rules out a file that is little more than a header.
                    Assert.True(png.Length > 10_000 && png[1] == 'P' && png[2] == 'N' && png[3] == 'G');
                }
            }
            var md = File.ReadAllText(Path.Combine(dir, "balance.md"));
            Assert.Contains("| 2 Level2 | value |", md);
            Assert.Contains("## With `GameSettings:machineUpgradeLevel=3`", md);
            Assert.Contains("![money in level 2](money-level2.png)", md);
            // The cap of 30 seconds is short enough to leave at least one level unfinished.
            Assert.Contains("(cap: unfinished)", md);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void APlayIsTheSameEachTime()
    {
        var settings = new BalanceSettings { LastLevel = 1, CapSeconds = 60, Strategies = ["cheapest"] };
        // A new CodeLevels for each world keeps the settings object of one play out of the next,
        // so equal text shows that the play itself repeats.
        string Once() => ReportTables.Csv(BalanceReport.Play(settings, world => new CodeLevels(1).AttachTo(world)));
        Assert.Equal(Once(), Once());
    }

    [Fact]
    public void AChangeEditsTheNamedFieldInACopyOfTheContent()
    {
        string root = Path.Combine(Path.GetTempPath(), "aftermath-change-" + Guid.NewGuid().ToString("N"));
        string copy = root + "-copy";
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            // The scene holds two kinds of child: one with its components written out, and one
            // that is only a reference to a template. A change has to be stored differently in
            // each.
            File.WriteAllText(Path.Combine(root, "scenes", "Level1.json"), """
                { "objects": [
                  { "name": "Economy", "children": [
                    { "name": "Rescue Speed", "components": [ { "type": "IdleFramework.UpgradeController", "basePrice": 10 } ] },
                    { "template": "Templates/Crew" } ] } ] }
                """);
            File.WriteAllText(Path.Combine(root, "GameSettings.json"), """{ "type": "GameSettings", "machineUpgradeLevel": 2 }""");

            var price = ContentChange.Parse("scenes/Level1:Economy/Rescue Speed:UpgradeController.basePrice=20");
            // The form is file, object path, then component and field with the new value, parted
            // by colons. The component goes by its short name, although the scene stores it with a
            // namespace.
            price.ApplyToCopy(root, copy);
            Assert.Equal("10", price.Previous);
            var scene = JsonNode.Parse(File.ReadAllText(Path.Combine(copy, "scenes", "Level1.json")))!;
            Assert.Equal(20, (int)scene["objects"]![0]!["children"]![0]!["components"]![0]!["basePrice"]!);
            // The source folder must keep its old value, since only the copy may be edited.
            Assert.Contains("\"basePrice\": 10", File.ReadAllText(Path.Combine(root, "scenes", "Level1.json")));

            // The Crew part of the path matches the template's name, and Body does not occur in
            // the scene file. The new value therefore goes into an overrides entry on the
            // referencing node.
            ContentChange.Parse("scenes/Level1:Economy/Crew/Body:MeshRenderer.color=\"#FF0000\"").ApplyToCopy(root, copy);
            scene = JsonNode.Parse(File.ReadAllText(Path.Combine(copy, "scenes", "Level1.json")))!;
            var entry = scene["objects"]![0]!["children"]![1]!["overrides"]!["Body"]!["components"]![0]!;
            Assert.Equal("MeshRenderer", (string)entry["type"]!);
            Assert.Equal("#FF0000", (string)entry["color"]!);

            // A field that the file lacks is accepted, and the null in Previous tells it apart
            // from a replaced one.
            var added = ContentChange.Parse("GameSettings:membersToMachinesRatio=4");
            added.ApplyToCopy(root, copy);
            Assert.Null(added.Previous);
            ContentChange.Parse("GameSettings:machineUpgradeLevel=4").ApplyToCopy(root, copy);
            Assert.Equal(4, (int)JsonNode.Parse(File.ReadAllText(Path.Combine(copy, "GameSettings.json")))!["machineUpgradeLevel"]!);

            // A change can parse well and still fail when applied: the first names an object the
            // scene lacks, the second a component the object lacks. Both raise the same exception
            // type as a malformed text.
            Assert.Throws<FormatException>(() => ContentChange.Parse("scenes/Level1:Economy/Nowhere:UpgradeController.basePrice=1").ApplyToCopy(root, copy));
            Assert.Throws<FormatException>(() => ContentChange.Parse("scenes/Level1:Economy/Rescue Speed:Truck.maxLoad=1").ApplyToCopy(root, copy));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
            if (Directory.Exists(copy)) Directory.Delete(copy, true);
        }
    }

    /// <summary>
    /// The rows lack, in turn, a value, a component name and an object path; the last has one colon
    /// too many.
    /// </summary>
    [Theory]
    [InlineData("scenes/Level1:Economy:UpgradeController.basePrice")]
    [InlineData("scenes/Level1:Economy:basePrice=1")]
    [InlineData("scenes/Level1::UpgradeController.basePrice=1")]
    [InlineData("a:b:c:d.e=1")]
    public void AMalformedChangeIsRefusedWithItsShape(string text)
    {
        var e = Assert.Throws<FormatException>(() => ContentChange.Parse(text));
        Assert.Contains("FILE:", e.Message);
    }
}
