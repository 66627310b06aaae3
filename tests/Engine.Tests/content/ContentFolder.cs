/*
 * Writes the given files under a temp directory with a GUID in its name, so tests running side by
 * side don't share content, and deletes the whole tree on dispose.
 */
namespace Engine.Tests.content;

/// <summary>A throwaway content folder holding the files a test writes.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder(params (string Path, string Json)[] files)
    {
        Root = Path.Combine(Path.GetTempPath(), "aftermath-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        foreach (var (path, json) in files) Write(path, json);
    }

    public string Root { get; }

    public void Write(string path, string json)
    {
        var full = Path.Combine(Root, path);
        // The parent, such as "scenes", must exist before the write; creating it twice does no
        // harm.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
