using Aftermath.Fuzz;

namespace App.Tests.Fuzz;

/// <summary>
/// A few hundred seeded damaged copies of a real file per reader: no exception escapes, nothing hangs, and a refused
/// input is kept aside (or, for content, named by file and place) while the defaults are used. tools/Fuzz runs the
/// same cases in any number.
/// </summary>
public class ReaderMutationTests
{
    [Theory]
    [InlineData("prefs")]
    [InlineData("save")]
    [InlineData("consent")]
    [InlineData("content")]
    public void DamagedInputNeverEscapesAndIsKeptAside(string reader)
    {
        var run = FuzzRun.Run(FuzzTarget.Named(reader)!, count: 300, seed: 1);

        Assert.True(run.Escaped + run.Hangs + run.Lost == 0, string.Join("\n", run.Failures));
        Assert.InRange(run.Refused, 100, 299); // the cases reach both the refusing and the reading paths
    }
}
