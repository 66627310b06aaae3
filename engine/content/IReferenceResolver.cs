namespace Aftermath.Engine;

/// <summary>Turns the references a content file writes (object paths, resource names) into objects.</summary>
internal interface IReferenceResolver
{
    /// <summary>The object at <paramref name="path"/> in the same file, or its component, as <paramref name="wanted"/>.</summary>
    Object ResolvePath(string path, string? componentName, Type wanted, Func<string, Exception> fail);

    /// <summary>The template or asset stored under <paramref name="name"/>, as <paramref name="wanted"/>.</summary>
    Object ResolveResource(string name, Type wanted, Func<string, Exception> fail);

    LayerNames Layers { get; }
}
