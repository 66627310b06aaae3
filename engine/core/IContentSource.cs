namespace Aftermath.Engine;

/// <summary>Where scenes, templates and settings assets come from.</summary>
public interface IContentSource
{
    /// <summary>Scene names in build order; a scene's index here is its build index.</summary>
    IReadOnlyList<string> BuildScenes { get; }

    /// <summary>How many build indices there are: the listed scenes, or endless when scenes past them are generated.</summary>
    int SceneCount => BuildScenes.Count;

    /// <summary>The name of the scene at <paramref name="buildIndex"/> (0 to <see cref="SceneCount"/> - 1).</summary>
    string SceneName(int buildIndex) => BuildScenes[buildIndex];

    /// <summary>Gets the scene at <paramref name="buildIndex"/> ready ahead of its load (a generated one is made in the background).</summary>
    void PrepareScene(int buildIndex) { }

    /// <summary>Builds the named scene's objects into <paramref name="world"/>; the world runs their creation steps afterwards.</summary>
    void BuildScene(World world, string sceneName);

    /// <summary>The resource stored under <paramref name="name"/> as a <paramref name="type"/>, or null when there is none.</summary>
    object? Load(World world, string name, Type type);
}
