namespace Aftermath.Engine;

/// <summary>Where scenes, templates and settings assets come from.</summary>
public interface IContentSource
{
    /// <summary>Scene names in build order; a scene's index here is its build index.</summary>
    IReadOnlyList<string> BuildScenes { get; }

    /// <summary>Builds the named scene's objects into <paramref name="world"/>; the world runs their creation steps afterwards.</summary>
    void BuildScene(World world, string sceneName);

    /// <summary>The resource stored under <paramref name="name"/> as a <paramref name="type"/>, or null when there is none.</summary>
    object? Load(World world, string name, Type type);
}
