using Aftermath.Towns;

namespace Aftermath.LevelBuilder;

/// <summary>The content folder the levels are written into, and the check that the shared templates they use are there.</summary>
internal sealed class ContentIndex(string contentRoot)
{
    public string Root { get; } = contentRoot;

    public TemplateNames Templates => new(resource => File.Exists(Path.Combine(Root, resource.Replace('/', Path.DirectorySeparatorChar) + ".json")));
}
