namespace Aftermath.LevelBuilder;

/// <summary>What the content folder already offers: a level uses the shared templates once they exist.</summary>
internal sealed class ContentIndex(string contentRoot)
{
    public string Root { get; } = contentRoot;

    public bool Has(string resource) => File.Exists(Path.Combine(Root, resource.Replace('/', Path.DirectorySeparatorChar) + ".json"));
}
