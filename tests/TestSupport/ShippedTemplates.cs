using Aftermath.Engine;

namespace Aftermath.TestSupport;

/// <summary>
/// A content folder of the shipped templates with the sounds and pictures they use, and one scene written by the test,
/// for tests that build their own small scene around the real templates.
/// </summary>
public static class ShippedTemplates
{
    public static void CopyInto(string root, string sceneName, string sceneJson)
    {
        var shipped = ContentStore.DefaultRoot;
        var files = Directory.EnumerateFiles(Path.Combine(shipped, "Templates"), "*.json", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(shipped, "audio"), "*.wav", SearchOption.AllDirectories))
            .Concat(Directory.EnumerateFiles(Path.Combine(shipped, "sprites"), "*.png", SearchOption.AllDirectories));
        foreach (var file in files)
        {
            var target = Path.Combine(root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(root, "build.json"), $$"""{ "scenes": ["{{sceneName}}"], "layers": { "8": "Safe Area", "9": "Wreckage" } }""");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", sceneName + ".json"), sceneJson);
    }
}
