using System.Text.Json;

namespace Aftermath.Engine;

/// <summary>
/// A template's copy as its builder sees it: the root, every object by its path in the template, and, when a template
/// that contains the copy is being built, the components added and the values set in the order they happened.
/// </summary>
internal sealed record TemplateCopy(
    GameObject Root,
    IReadOnlyDictionary<string, GameObject> Paths,
    List<Component>? Added,
    List<(Component Target, DesignerMember Member, JsonElement Value)>? Steps);
