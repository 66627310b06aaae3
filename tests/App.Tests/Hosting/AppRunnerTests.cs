/*
 * Runs the application through AppRunner.Run with string writers as its console and a temp data
 * folder, then checks exit codes, printed lines and the files left behind. xUnit creates a new
 * instance for each test case, so each starts with empty writers and its own folder name, and
 * Dispose removes the folder. Within a test, repeated calls of Run share all three: output piles
 * up, and a later run finds the files of the earlier one.
 */
using Aftermath.App.Hosting;

namespace App.Tests.Hosting;

public sealed class AppRunnerTests : IDisposable
{
    /// <summary>
    /// Only the name is made here, which lets a test check that the run itself creates the folder.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "aftermath-app-tests-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    private int Run(params string[] args) => AppRunner.Run(args, output, error);

    [Theory]
    [InlineData("--frames x")]
    [InlineData("--nope")]
    [InlineData("--balance-report out --levels 3-1")]
    [InlineData("--balance-report out --levels 0-2")]
    [InlineData("--levels 1-10")]
    public void AWrongCommandLineExitsWithCodeTwoAndOneLine(string commandLine)
    {
        // Splitting at spaces is enough because no row has an argument that contains one.
        Assert.Equal(ExitCodes.Usage, Run(commandLine.Split(' ')));
        Assert.StartsWith("aftermath: ", error.ToString());
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void HelpExitsCleanly()
    {
        Assert.Equal(ExitCodes.Ok, Run("--help"));
        Assert.Contains("--headless", output.ToString());
    }

    [Fact]
    public void HeadlessRunsTheAskedFramesAtTheFixedDelta()
    {
        Assert.Equal(ExitCodes.Ok, Run("--headless", "--frames", "30", "--data-dir", dataDir));
        // Thirty frames at a sixtieth of a second make 0.5 s, however long the run really takes.
        Assert.Contains("ran 30 frames headless (0.5 s of game time)", output.ToString());
        Assert.True(Directory.Exists(dataDir));
    }

    [Fact]
    public void AFirstStartAsksThePlayerQuietlyAndKeepsTheSdkLinesInTheDataFolderLog()
    {
        Assert.Equal(ExitCodes.Ok, Run("--headless", "--frames", "30", "--data-dir", dataDir));

        Assert.Equal("", error.ToString());
        string log = File.ReadAllText(Path.Combine(dataDir, DataFolderLog.FileName));
        Assert.Contains("[LumoLog - INFOS] Core initialisation", log);
        Assert.Contains("[LumoLog - INFOS] ClassName: GDPRConsentLaw", log);
        Assert.DoesNotContain("warning: ", log);

        // A second start must move the first log aside unchanged; appending to it or overwriting
        // it would fail the comparison.
        Assert.Equal(ExitCodes.Ok, Run("--headless", "--frames", "1", "--data-dir", dataDir));
        Assert.Equal(log, File.ReadAllText(Path.Combine(dataDir, DataFolderLog.PreviousFileName)));
    }

    [Fact]
    public void TheAutoplayerPlaysWithFullConsentUnlessToldOtherwise()
    {
        Assert.Equal(ExitCodes.Ok, Run("--headless", "--autoplay", "--frames", "5", "--data-dir", dataDir));
        Assert.Contains("[LumoLog - INFOS] Module list did not changed", File.ReadAllText(Path.Combine(dataDir, DataFolderLog.FileName)));

        // An explicit option wins over the autoplayer's default. The second folder keeps the files
        // of the first run out of this one, and it is deleted here because Dispose removes only
        // dataDir.
        Assert.Equal(ExitCodes.Ok, Run("--headless", "--autoplay", "--force-grant-consent", "false", "--frames", "5", "--data-dir", dataDir + "-asked"));
        Assert.Contains("[LumoLog - INFOS] ClassName: GDPRConsentLaw", File.ReadAllText(Path.Combine(dataDir + "-asked", DataFolderLog.FileName)));
        Directory.Delete(dataDir + "-asked", true);
    }

    [Fact]
    public void TheLogShowsOnlyWarningsAndErrorsOnTheConsole()
    {
        Directory.CreateDirectory(dataDir);
        var console = new StringWriter();
        // The block closes the log before its file is read back below.
        using (var log = DataFolderLog.Open(dataDir, console))
        {
            log.Write(Aftermath.Engine.LogType.Log, "an information");
            log.Write(Aftermath.Engine.LogType.Warning, "a warning");
            log.Write(Aftermath.Engine.LogType.Error, "an error");
        }
        Assert.Equal(["warning: a warning", "error: an error"], console.ToString().TrimEnd().Split(Environment.NewLine));
        Assert.Equal(["an information", "warning: a warning", "error: an error"], File.ReadAllLines(Path.Combine(dataDir, DataFolderLog.FileName)));
    }

    [Fact]
    public void ASceneAfterTheShippedTownsStartsThatGeneratedTown()
    {
        Assert.Equal(ExitCodes.Ok, Run("--headless", "--frames", "2", "--scene", "7", "--data-dir", dataDir));
        // The stored scene number shows that 7 was kept as asked and not cut down to the last
        // shipped level.
        Assert.Contains("\"current_scene\": 7", File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
    }

    [Fact]
    public void TheClipSummaryComesWithTheAudioDumpAndCountsWhatTheFirstSceneStartedOnLoading()
    {
        Assert.Equal(ExitCodes.Ok, Run("--headless", "--frames", "30", "--scene", "1", "--data-dir", dataDir));
        // The writer is not cleared between runs, so the absence of a summary has to be checked
        // before the second run prints one.
        Assert.DoesNotContain("sounds started", output.ToString());

        string dump = Path.Combine(dataDir, "run.wav");
        Assert.Equal(ExitCodes.Ok, Run("--headless", "--frames", "30", "--scene", "1", "--audio-dump", dump, "--data-dir", dataDir));
        string summary = output.ToString().Split('\n').Single(line => line.StartsWith("aftermath: sounds started (silent): "));
        // The list of plays lies beside the dump, run.wav giving run.plays.txt, and lines
        // beginning with 0.000 are sounds started at time zero.
        var playedFirst = File.ReadAllLines(Path.ChangeExtension(dump, ".plays.txt")).Where(line => line.StartsWith("0.000")).ToList();
        Assert.Contains(playedFirst, line => line.Contains("music/calm_loop"));
        Assert.Contains("music/calm_loop 1 (loop)", summary);
        Assert.Contains("sfx/phase_splash 1 (play)", summary);
    }

    public void Dispose()
    {
        // Runs that end with help or an error may leave no folder, and Directory.Delete throws if
        // the folder is missing.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }
}
