/*
 * Tests autoplay and the balance options from the command line's side. One test runs a headless
 * game until it ends by itself, and the others feed incomplete or malformed options and look for
 * the matching error text.
 */
using Aftermath.App.Autoplay;
using Aftermath.App.Cli;
using Aftermath.App.Hosting;
using Aftermath.Engine;

namespace App.Tests.Autoplay;

public class AutoplayCommandTests
{
    [Fact]
    public void HeadlessAutoplayStopsOnceTheLastLevelHasBeenPlayed()
    {
        using var host = new HeadlessHost(new WorldOptions { Preferences = new MemoryPreferenceStore(), Log = new MemoryLogSink() });
        // Two levels made in code keep the run short and fix the expected end: scene index 2,
        // named Level2.
        new CodeLevels(2).AttachTo(host.World);
        host.LoadScene(1);
        var options = CommandLine.Parse(["--headless", "--autoplay"]).Options;
        Autoplayer.Attach(host.World, new BuyCheapest());
        var output = new StringWriter();

        Assert.Equal(ExitCodes.Ok, HeadlessRun.Run(host, options, output));

        Assert.Contains("autoplay finished the last level (Level2)", output.ToString());
        Assert.Equal(2, host.World.Scenes.ActiveScene.buildIndex);
        Assert.Equal(GameManager.Phase.Rebuild, GameManager.Instance!.CurrentPhase);
    }

    [Theory]
    [InlineData(new[] { "--balance-change", "GameSettings:autoSave=false" }, "give --balance-report DIR too")]
    [InlineData(new[] { "--balance-report" }, "--balance-report needs a value")]
    public void BalanceOptionsAreRefusedWhenIncomplete(string[] args, string error)
        => Assert.Contains(error, CommandLine.Parse(args).Error);

    [Fact]
    public void AMalformedBalanceChangeIsAUsageError()
    {
        var error = new StringWriter();
        // Goes through AppRunner to cover the exit code and the error writer as well. The report
        // folder is given, so the missing "=" is the only mistake.
        Assert.Equal(ExitCodes.Usage, AppRunner.Run(["--balance-report", Path.GetTempPath(), "--balance-change", "nonsense"], new StringWriter(), error));
        Assert.Contains("--balance-change 'nonsense' has no '=VALUE'", error.ToString());
    }
}
