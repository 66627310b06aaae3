namespace Aftermath.Engine;

/// <summary>A loaded scene: its name and its index in the build list (-1 for scenes outside the build).</summary>
public sealed class Scene(string name, int buildIndex)
{
    public string name { get; } = name;

    public int buildIndex { get; } = buildIndex;

    public bool isLoaded { get; internal set; } = true;

    public override string ToString() => $"{name} (#{buildIndex})";
}
