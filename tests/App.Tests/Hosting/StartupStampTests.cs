/*
 * Prints startup stamps and parses them back, then feeds both parsers lines that merely resemble
 * stamps.
 */
using Aftermath.App.Hosting;

namespace App.Tests.Hosting;

/// <summary>The startup benchmark reads the game's --startup-stamp lines back; the two must agree on their form.</summary>
public class StartupStampTests
{
    [Fact]
    public void PrintedStepsAndFirstFrameParseBackInOrder()
    {
        // The marks are kept statically, so other steps marked in the same process may be printed
        // too; the check below therefore looks for this step by name.
        StartupStamp.Mark("step one");
        var output = new StringWriter();
        StartupStamp.Print(output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

        var steps = lines.Select(StartupStamp.ParseStep).Where(s => s is not null).Select(s => s!.Value).ToList();
        var step = Assert.Single(steps, s => s.Step == "step one");
        // Exactly one printed line may parse as the first-frame stamp; the step lines must give
        // null here.
        long? shown = Assert.Single(lines.Select(StartupStamp.Parse), s => s is not null);
        Assert.True(shown >= step.Ticks, "the first frame is stamped after the steps before it");
    }

    /// <summary>
    /// Near misses: an unrelated message, a stamp with no number, one with a negative number, and a
    /// step with no stopwatch value.
    /// </summary>
    [Theory]
    [InlineData("aftermath: ran 60 frames headless")]
    [InlineData("aftermath: first frame shown at stopwatch ")]
    [InlineData("aftermath: first frame shown at stopwatch -5")]
    [InlineData("aftermath: start step window open")]
    public void OtherLinesAreNotStamps(string line)
    {
        Assert.Null(StartupStamp.Parse(line));
        Assert.Null(StartupStamp.ParseStep(line));
    }
}
