using Aftermath.App.Cli;
using Aftermath.Engine;

namespace Aftermath.App.Hosting;

/// <summary>Builds the game's world from the command line: where data is kept, where content comes from, which scene starts.</summary>
internal static class WorldSetup
{
    public const string DemoCaption = "No levels found: showing the built-in demo scene";

    public static WorldOptions Options(AppOptions options, string dataDir) => new()
    {
        Preferences = new MemoryPreferenceStore(),
        DataPath = dataDir,
    };

    /// <summary>The folder for preferences and saves: --data-dir, else the user's data folder; created if missing.</summary>
    public static string DataDir(AppOptions options)
    {
        var dir = options.DataDir ?? Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Aftermath");
        Directory.CreateDirectory(dir);
        return Path.GetFullPath(dir);
    }

    /// <summary>
    /// Loads the requested build scene, or the built-in demo when there is no content; returns an error text when
    /// the command line asked for a scene that does not exist. <paramref name="caption"/> is set for the demo.
    /// </summary>
    public static string? LoadStartScene(World world, AppOptions options, out string? caption)
    {
        caption = null;
        int sceneCount = world.Content?.BuildScenes.Count ?? 0;
        int index = options.SceneIndex ?? 0;
        if (sceneCount == 0)
        {
            if (options.SceneIndex is not null) return "--scene needs content with build scenes, and none was found";
            DemoScene.Build(world);
            caption = DemoCaption;
            return null;
        }
        if (index >= sceneCount) return $"--scene {index} does not exist; the build has scenes 0 to {sceneCount - 1}";
        world.LoadSceneNow(index);
        return null;
    }
}
