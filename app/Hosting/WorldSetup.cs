using Aftermath.App.Cli;
using Aftermath.Engine;
using Aftermath.Towns;

namespace Aftermath.App.Hosting;

/// <summary>Builds the game's world from the command line: where data is kept, where content comes from, which scene starts.</summary>
internal static class WorldSetup
{
    public const string DemoCaption = "No levels found: showing the built-in demo scene";

    /// <summary>The folder for preferences and saves: --data-dir, else the user's data folder; created if missing.</summary>
    public static string DataDir(AppOptions options) => DataFolder.Resolve(options.DataDir);

    /// <summary>Why <see cref="DataDir"/> failed, naming the folder when there is one to name.</summary>
    public static string DataDirProblem(AppOptions options, Exception failure)
    {
        string reason = failure.Message.TrimEnd('.');
        string? folder = options.DataDir;
        if (folder is null)
        {
            try
            {
                folder = DataFolder.Default();
            }
            catch (DirectoryNotFoundException)
            {
                // The same failure as the one being told: it has no folder to name.
            }
        }
        return folder is null ? $"no data folder can be used: {reason}" : $"cannot use the data folder '{folder}': {reason}";
    }

    public static WorldOptions Options(string dataDir, IPreferenceStore preferences, ILogSink? log = null) => new()
    {
        Preferences = preferences,
        DataPath = dataDir,
        Log = log,
        // Saves build their text off the frame, as the game's code expects; the inline default is for tests.
        BackgroundJobs = ThreadJobs.Instance,
        // A player's game logs a failing hook and plays on.
        RethrowHookExceptions = false,
    };

    /// <summary>
    /// Loads the requested build scene from the content beside the program, or the built-in demo when no content is
    /// installed; returns an error text when the scene asked for does not exist. <paramref name="caption"/> is set
    /// for the built-in demo.
    /// </summary>
    public static string? LoadStartScene(World world, AppOptions options, out string? caption)
    {
        caption = null;
        world.GetService(_ => options.Sdk);
        var store = ContentStore.Attach(world);
        if (options.Cheats) EnableCheats(world);
        int sceneCount = store.BuildScenes.Count;
        // The towns after the shipped ones are generated, without end; a build with no levels shows the demo instead.
        if (sceneCount > 1) TownScenes.Attach(store);
        // The town a start goes on to is loaded in the first frame; its files are read while the window opens.
        if (sceneCount > 0) store.Preparation.Run(store.Prefetch);
        int index = options.SceneIndex ?? 0;
        if (sceneCount == 0)
        {
            if (options.SceneIndex is not null) return $"--scene needs content with build scenes, and none was found in {ContentStore.DefaultRoot}";
            DemoScene.Build(world);
            caption = DemoCaption;
            return null;
        }
        if (index >= store.SceneCount) return $"--scene {index} does not exist; the build has scenes 0 to {store.SceneCount - 1}";
        world.LoadSceneNow(index);
        return null;
    }

    /// <summary>Turns the cheats on in this world's copy of the settings asset; the shipped file stays as it is.</summary>
    private static void EnableCheats(World world)
    {
        world.MakeCurrent();
        if (GameSettings.Instance is { } settings) settings.enableCheats = true;
    }
}
