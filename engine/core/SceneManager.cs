namespace Aftermath.Engine;

/// <summary>Scene loading by build index; a load happens at the end of the frame in which it is asked for.</summary>
public static class SceneManager
{
    public static Scene GetActiveScene() => World.Current.Scenes.ActiveScene;

    /// <summary>The number of build indices; endless (int.MaxValue) when the content generates scenes past its list.</summary>
    public static int sceneCountInBuildSettings => World.Current.Content?.SceneCount ?? 0;

    public static void LoadScene(int buildIndex) => World.Current.RequestSceneLoad(buildIndex);

    /// <summary>Gets a scene ready ahead of its load, so that the frame that loads it does less (a generated one is made in the background).</summary>
    public static void PrepareScene(int buildIndex)
    {
        var content = World.Current.Content;
        if (content != null && buildIndex >= 0 && buildIndex < content.SceneCount) content.PrepareScene(buildIndex);
    }

    public static GameEvent<Scene> sceneLoaded => World.Current.Scenes.sceneLoaded;

    public static GameEvent<Scene> sceneUnloaded => World.Current.Scenes.sceneUnloaded;
}
