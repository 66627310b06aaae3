namespace Aftermath.LevelBuilder;

/// <summary>The content folder the levels are written into, and the shared templates they are built from.</summary>
internal sealed class ContentIndex(string contentRoot)
{
    public string Root { get; } = contentRoot;

    /// <summary>The resource name of a template the levels need; a missing one stops the builder.</summary>
    public string Require(string resource)
    {
        if (!File.Exists(Path.Combine(Root, resource.Replace('/', Path.DirectorySeparatorChar) + ".json")))
            throw new FileNotFoundException($"the levels are built from the template {resource}, which is not in {Root}");
        return resource;
    }
}
