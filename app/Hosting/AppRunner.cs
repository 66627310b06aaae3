using Aftermath.App.Audio;
using Aftermath.App.Autoplay;
using Aftermath.App.Balance;
using Aftermath.App.Cli;
using Aftermath.Engine;

namespace Aftermath.App.Hosting;

/// <summary>The game's entry: reads the command line, builds the world and runs it in the window or headless.</summary>
public static class AppRunner
{
    public const float HeadlessFrameDelta = 1f / 60f;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            error.WriteLine($"aftermath: {parsed.Error}");
            return ExitCodes.Usage;
        }
        var options = parsed.Options;
        // The autoplayer answers no consent popup, so unless told otherwise it plays with full consent, like the tests.
        if (options.Autoplay) options.Sdk.forceGrantConsent ??= true;
        if (options.ShowHelp)
        {
            output.Write(CommandLine.HelpText());
            return ExitCodes.Ok;
        }
        if (options.CheckScreenshotPath is { } png) return ScreenshotCheck.Run(png, output, error);
        if (options.BalanceReportDir is { } reportDir) return BalanceReport.Run(reportDir, options.BalanceChange, options.BalanceLevels, output, error);

        // The window's fonts are rasterised, the kinds content names found and the readers of the save and consent
        // records made ready, on other threads while the world is built and the window opens.
        if (!options.Headless) Interface.FontRaster.StartGameFonts();
        _ = Task.Run(ContentStore.PrepareKinds);
        _ = Task.Run(JsonUtils.Prepare);
        _ = Task.Run(LumoxSDK.ConsentFileManager.Prepare);
        string dataDir;
        try
        {
            dataDir = WorldSetup.DataDir(options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine($"aftermath: {WorldSetup.DataDirProblem(options, e)}; --data-dir DIR picks another");
            return ExitCodes.Failure;
        }
        using var log = DataFolderLog.Open(dataDir, error);
        using var preferences = new FilePreferenceStore(dataDir, ThreadJobs.Instance);
        using var host = new HeadlessHost(WorldSetup.Options(dataDir, preferences, log), HeadlessFrameDelta);
        var world = host.World;
        StartupStamp.Mark("world created");
        WaveFileRecorder? dump = null;
        if (options.AudioDumpPath is { } dumpPath)
        {
            try
            {
                dump = new WaveFileRecorder(dumpPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error.WriteLine($"aftermath: cannot write the audio dump '{dumpPath}': {e.Message.TrimEnd('.')}");
                return ExitCodes.Failure;
            }
            AudioMixer.For(world).AddOutput(dump);
        }
        using var ownedDump = dump;
        // Attached before the first scene loads: the music and the first splash start while it loads.
        var silent = options.Headless ? new SilentAudioBackend() : null;
        if (silent is not null) AudioMixer.For(world).AddOutput(silent);
        if (options.WindowWidth is int width && options.WindowHeight is int height) (world.ScreenWidth, world.ScreenHeight) = (width, height);
        // A damaged content file can surface at the start or at any later scene load.
        try
        {
            if (options.Headless)
            {
                var (sceneError, _) = LoadStart(world, options);
                if (sceneError is not null) return StartFailed(sceneError, error);
                return HeadlessRun.Run(host, options, output, silent);
            }
            // The start scene loads on another thread while the window opens on this one (the window library keeps to
            // the thread that opened it). The window waits for it before fitting itself to the monitor, which changes
            // the screen size a scene lays itself out by, so the scene still loads at the size it always loaded at.
            var start = Task.Run(() =>
            {
                world.MakeCurrent();
                var started = LoadStart(world, options);
                // The window takes longer to open than the scene to load: the town the start goes on to finds its
                // templates built.
                if (started.Error is null && world.Content is ContentStore store)
                {
                    store.BuildTemplatesAhead(world);
                    StartupStamp.Mark("templates built");
                }
                return started;
            });
            return WindowRun.Run(world, options, () =>
            {
                var (sceneError, caption) = start.GetAwaiter().GetResult();
                world.MakeCurrent();
                return sceneError is null ? (null, caption) : (StartFailed(sceneError, error), null);
            }, output, error);
        }
        catch (ContentException e)
        {
            error.WriteLine($"aftermath: the game's content cannot be loaded: {e.Message}");
            return ExitCodes.Failure;
        }
    }

    /// <summary>Loads the scene the run starts in and what the options add to it; the error text when there is no such scene.</summary>
    private static (string? Error, string? Caption) LoadStart(World world, AppOptions options)
    {
        if (WorldSetup.LoadStartScene(world, options, out var caption) is { } sceneError) return (sceneError, null);
        StartupStamp.Mark("first scene loaded");
        if (options.UiDemo) Interface.UiDemoPanel.Build(world);
        if (options.Autoplay) Autoplayer.Attach(world, new BuyCheapest());
        return (null, caption);
    }

    private static int StartFailed(string sceneError, TextWriter error)
    {
        error.WriteLine($"aftermath: {sceneError}");
        return ExitCodes.Usage;
    }
}
