namespace Aftermath.Engine;

/// <summary>The world's scenes: the build list, the active scene, the scene for objects that survive loads.</summary>
public sealed class SceneRegistry
{
    internal SceneRegistry() { }

    public Scene ActiveScene { get; internal set; } = new("Untitled", -1);

    public Scene PersistentScene { get; } = new("DontDestroyOnLoad", -1);

    internal Scene ActiveSceneForNewObjects => ActiveScene;

    public int? PendingLoad { get; internal set; }

    public readonly GameEvent<Scene> sceneLoaded = new();

    /// <summary>Raised when a load has destroyed the old scene's objects, before the new scene's are built.</summary>
    public readonly GameEvent<Scene> sceneUnloaded = new();
}
