using Aftermath.Engine;

namespace App.Tests.Autoplay;

/// <summary>
/// The builds the autoplay tests play: the small levels made in code, always, and the shipped levels once the content
/// folder has level scenes at build indices 1 to 3.
/// </summary>
internal static class TestBuilds
{
    public const string Code = "code";
    public const string Shipped = "shipped";

    public static bool ShippedHasLevels { get; } = FindShippedLevels();

    public static IEnumerable<object[]> All()
    {
        yield return [Code];
        if (ShippedHasLevels) yield return [Shipped];
    }

    public static int LevelCount(string build) => build == Code ? 3 : new ContentStore().BuildScenes.Count - 1;

    public static void Attach(string build, World world)
    {
        if (build == Code) new CodeLevels(3).AttachTo(world);
        else ContentStore.Attach(world);
    }

    private static bool FindShippedLevels()
    {
        var scenes = new ContentStore().BuildScenes;
        if (scenes.Count < 4) return false;
        for (int i = 1; i <= 3; i++)
        {
            var file = Path.Combine(ContentStore.DefaultRoot, "scenes", scenes[i] + ".json");
            if (!File.Exists(file) || !File.ReadAllText(file).Contains("\"GameManager\"", StringComparison.Ordinal)) return false;
        }
        return true;
    }
}
