using System.Text.Json;
using System.Text.Json.Nodes;

namespace Aftermath.App.Balance;

/// <summary>
/// One designer value changed for a what-if run of the balance report, written
/// <c>FILE:OBJECT/PATH:Component.field=VALUE</c> for a component field in a scene or template
/// (<c>scenes/Level1:Economy/Rescue Speed:UpgradeController.priceIncrease=0.3</c>) or <c>FILE:field=VALUE</c> for a
/// settings asset (<c>GameSettings:machineUpgradeLevel=3</c>). FILE is the resource name (the path under content/
/// without ".json"), the object path starts at a root object's name (in a template, at the template's name) and may
/// lead into a template instance, VALUE is JSON (<c>20</c>, <c>true</c>, <c>"text"</c>, <c>[1, 2, 3]</c>) or else taken
/// as a string. The change is made to a copy of the content folder, so the levels load it like any designer edit.
/// </summary>
public sealed class ContentChange
{
    private ContentChange(string text, string file, string[] objectPath, string? component, string field, JsonNode? value)
    {
        Text = text;
        File = file;
        ObjectPath = objectPath;
        Component = component;
        Field = field;
        Value = value;
    }

    /// <summary>The change as it was written.</summary>
    public string Text { get; }

    public string File { get; }

    public IReadOnlyList<string> ObjectPath { get; }

    /// <summary>The component kind, or null for a field of a settings asset.</summary>
    public string? Component { get; }

    public string Field { get; }

    public JsonNode? Value { get; }

    /// <summary>The value the file held before the change (JSON text), or null when the file left the field out.</summary>
    public string? Previous { get; private set; }

    /// <summary>Reads a change; the error says what is wrong with the text.</summary>
    public static ContentChange Parse(string text)
    {
        int eq = text.IndexOf('=');
        if (eq <= 0) throw new FormatException($"'{text}' has no '=VALUE'; write FILE:OBJECT/PATH:Component.field=VALUE or FILE:field=VALUE");
        string target = text[..eq].Trim();
        string rawValue = text[(eq + 1)..].Trim();
        JsonNode? value;
        try { value = JsonNode.Parse(rawValue); }
        catch (JsonException) { value = JsonValue.Create(rawValue); }
        var parts = target.Split(':');
        if (parts.Length == 2)
        {
            if (parts[0].Length == 0 || parts[1].Length == 0 || parts[1].Contains('.'))
                throw new FormatException($"'{target}' is not FILE:field (a settings asset's field)");
            return new ContentChange(text, parts[0], [], null, parts[1], value);
        }
        if (parts.Length != 3) throw new FormatException($"'{target}' is neither FILE:OBJECT/PATH:Component.field nor FILE:field");
        int dot = parts[2].LastIndexOf('.');
        if (parts[0].Length == 0 || parts[1].Length == 0 || dot <= 0 || dot == parts[2].Length - 1)
            throw new FormatException($"'{target}' is not FILE:OBJECT/PATH:Component.field");
        var path = parts[1].Split('/');
        if (path.Any(p => p.Length == 0)) throw new FormatException($"the object path '{parts[1]}' has an empty name");
        return new ContentChange(text, parts[0], path, parts[2][..dot], parts[2][(dot + 1)..], value);
    }

    /// <summary>Copies the content folder at <paramref name="source"/> to <paramref name="destination"/> with this change made.</summary>
    public void ApplyToCopy(string source, string destination)
    {
        CopyFolder(source, destination);
        string file = Path.Combine(destination, File + ".json");
        if (!System.IO.File.Exists(file)) throw new FormatException($"there is no content file {File}.json");
        var options = new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
        var root = JsonNode.Parse(System.IO.File.ReadAllText(file), documentOptions: options) as JsonObject
                   ?? throw new FormatException($"{File}.json does not hold an object");
        var fields = Component is null ? root : ComponentOf(root);
        Previous = fields.TryGetPropertyValue(Field, out var before) ? before?.ToJsonString() ?? "null" : null;
        fields[Field] = Value?.DeepClone();
        System.IO.File.WriteAllText(file, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private JsonObject ComponentOf(JsonObject root)
    {
        JsonObject node;
        int next;
        if (root["objects"] is JsonArray objects)
        {
            node = Child(objects, ObjectPath[0]) ?? throw Missing(1);
            next = 1;
        }
        else
        {
            string name = root["name"]?.GetValue<string>() ?? File[(File.LastIndexOf('/') + 1)..];
            if (name != ObjectPath[0]) throw Missing(1);
            node = root;
            next = 1;
        }
        for (; next < ObjectPath.Count; next++)
        {
            // Below a template instance the objects live in the template: the scene changes them through "overrides".
            if (node["template"] is not null)
            {
                var overrides = node["overrides"] as JsonObject ?? (JsonObject)(node["overrides"] = new JsonObject());
                string rest = string.Join('/', ObjectPath.Skip(next));
                node = overrides[rest] as JsonObject ?? (JsonObject)(overrides[rest] = new JsonObject());
                return ComponentEntry(node, orAdd: true);
            }
            node = (node["children"] is JsonArray children ? Child(children, ObjectPath[next]) : null) ?? throw Missing(next + 1);
        }
        return ComponentEntry(node, orAdd: node["template"] is not null);
    }

    // A template instance changes the fields of its n-th component of a kind by an entry of that kind; elsewhere the
    // component must be there to be changed.
    private JsonObject ComponentEntry(JsonObject node, bool orAdd)
    {
        var components = node["components"] as JsonArray;
        if (components is not null)
            foreach (var entry in components)
                if (entry is JsonObject c && IsKind(c)) return c;
        if (!orAdd) throw new FormatException($"'{string.Join('/', ObjectPath)}' in {File}.json has no {Component} component");
        if (components is null) node["components"] = components = new JsonArray();
        var added = new JsonObject { ["type"] = Component };
        components.Add(added);
        return added;
    }

    private bool IsKind(JsonObject component)
    {
        string? kind = (component["$type"] ?? component["type"])?.GetValue<string>();
        if (component["$type"] is null && component["type"] is not JsonValue) return false;
        return kind is not null && (kind == Component || kind.EndsWith("." + Component, StringComparison.Ordinal) || Component!.EndsWith("." + kind, StringComparison.Ordinal));
    }

    private static JsonObject? Child(JsonArray list, string name)
    {
        foreach (var item in list)
            if (item is JsonObject o && NameOf(o) == name) return o;
        return null;
    }

    // A template instance without a name of its own is named after its template.
    private static string? NameOf(JsonObject o)
    {
        if (o["name"] is JsonValue v && v.TryGetValue(out string? name)) return name;
        if (o["template"] is JsonValue t && t.TryGetValue(out string? template)) return template[(template.LastIndexOf('/') + 1)..];
        return null;
    }

    private FormatException Missing(int depth)
        => new($"there is no object '{string.Join('/', ObjectPath.Take(depth))}' in {File}.json");

    private static void CopyFolder(string source, string destination)
    {
        foreach (var dir in Directory.EnumerateDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(destination, Path.GetRelativePath(source, dir)));
        Directory.CreateDirectory(destination);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            System.IO.File.Copy(file, Path.Combine(destination, Path.GetRelativePath(source, file)), overwrite: true);
    }
}
