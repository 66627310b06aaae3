namespace Aftermath.Engine;

/// <summary>Scene loading by build index; a load happens at the end of the frame in which it is asked for.</summary>
public static class SceneManager
{
    public static Scene GetActiveScene() => World.Current.Scenes.ActiveScene;

    public static int sceneCountInBuildSettings => World.Current.Content?.BuildScenes.Count ?? 0;

    public static void LoadScene(int buildIndex) => World.Current.RequestSceneLoad(buildIndex);

    public static GameEvent<Scene> sceneLoaded => World.Current.Scenes.sceneLoaded;

    public static GameEvent<Scene> sceneUnloaded => World.Current.Scenes.sceneUnloaded;
}
