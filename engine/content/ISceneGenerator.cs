namespace Aftermath.Engine;

/// <summary>
/// Scenes past the ones build.json lists, made by code in the content format: with a generator the build has no last
/// scene. Generation must be a pure function of the build index (it may run on a background thread, ahead of the load).
/// </summary>
public interface ISceneGenerator
{
    /// <summary>The name of the scene at <paramref name="buildIndex"/> (past the listed scenes).</summary>
    string SceneName(int buildIndex);

    /// <summary>The build index of a scene this generator names, or -1 for any other name.</summary>
    int BuildIndexOf(string sceneName);

    /// <summary>The scene file's text (the content format of scenes/NAME.json) for <paramref name="buildIndex"/>.</summary>
    string SceneText(int buildIndex);
}
