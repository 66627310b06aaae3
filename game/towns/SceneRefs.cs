namespace Aftermath.Towns;

/// <summary>Paths of the level objects that other parts of the scene refer to.</summary>
internal static class SceneRefs
{
    public const string UiMain = "#Interface/Main";
    public const string UiRescue = "#Interface/Rescue";
    public const string UiCleaning = "#Interface/Cleaning";

    /// <summary>An object under the level's economy: a product, or an upgrade with its multiplier.</summary>
    public static string Economy(string name) => "#Economy/" + name;
}
