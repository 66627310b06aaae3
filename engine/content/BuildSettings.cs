/*
 * Checks the JSON root of the build settings and turns it into one object, in a single pass over
 * its members in whatever order they stand. Parse gathers scenes, layers and tags into locals,
 * with Strings reading the two name lists, and calls the private constructor only at the end. The
 * first bad value throws a ContentException with its JSON path, so a half-read result never gets
 * out. Only strings and numbers are kept, so the result does not depend on the JSON document
 * staying open.
 */
using System.Text.Json;

namespace Aftermath.Engine;

/// <summary>What build.json declares: the scenes in build order, the project's layer names and tags.</summary>
internal sealed class BuildSettings
{
    /// <summary>Tags every project has, whether or not build.json lists them.</summary>
    public static readonly string[] BuiltInTags = ["Untagged", "MainCamera", "Player", "Respawn", "Finish", "EditorOnly", "GameController"];

    /// <summary>
    /// Equals what Parse returns for "{}": no scenes, no layers, and null tags, which means
    /// unrestricted.
    /// </summary>
    public static readonly BuildSettings Empty = new([], [], null);

    private BuildSettings(string[] scenes, (int Layer, string Name)[] layers, HashSet<string>? tags)
    {
        Scenes = scenes;
        Layers = layers;
        Tags = tags;
    }

    public string[] Scenes { get; }

    public (int Layer, string Name)[] Layers { get; }

    /// <summary>The allowed tags, or null when build.json does not restrict them.</summary>
    public HashSet<string>? Tags { get; }

    public static BuildSettings Parse(JsonElement root, string file)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, "$", "expected an object with \"scenes\", \"layers\" and \"tags\"");
        var scenes = new List<string>();
        var layers = new List<(int, string)>();
        // Stays null unless a "tags" member is met; even "tags": [] makes a set, which then allows
        // just the built-in tags.
        HashSet<string>? tags = null;
        foreach (var member in root.EnumerateObject())
        {
            var place = "$." + member.Name;
            switch (member.Name)
            {
                case "scenes":
                    scenes.AddRange(Strings(member.Value, file, place));
                    break;
                case "layers":
                    if (member.Value.ValueKind != JsonValueKind.Object)
                        throw new ContentException(file, place, "expected an object of layer numbers and names, like {\"8\": \"Safe Area\"}");
                    foreach (var layer in member.Value.EnumerateObject())
                    {
                        // The name must parse as a whole number before its range counts: "8" and
                        // "31" pass, while "7", "32" and "water" throw.
                        if (!int.TryParse(layer.Name, out int index) || index is < 8 or > 31)
                            throw new ContentException(file, $"{place}.{layer.Name}", "user layers are numbered 8 to 31");
                        if (layer.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(layer.Value.GetString()))
                            throw new ContentException(file, $"{place}.{layer.Name}", "expected a layer name");
                        layers.Add((index, layer.Value.GetString()!));
                    }
                    break;
                case "tags":
                    // Ordinal comparison makes tags case-sensitive: "player" is a different tag
                    // from "Player". Listing a built-in tag again changes nothing.
                    tags = new HashSet<string>(BuiltInTags, StringComparer.Ordinal);
                    tags.UnionWith(Strings(member.Value, file, place));
                    break;
                default:
                    // An unknown member is an error, so a misspelt "scene" is reported instead of
                    // silently leaving the scene list empty.
                    throw new ContentException(file, place, "build.json has only \"scenes\", \"layers\" and \"tags\"");
            }
        }
        return new BuildSettings(scenes.ToArray(), layers.ToArray(), tags);
    }

    private static List<string> Strings(JsonElement v, string file, string place)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new ContentException(file, place, "expected a list of names");
        var result = new List<string>();
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // The kind is tested first because GetString throws its own exception on a number or
            // an object, which would lose the place. For ["A", ""] under "$.scenes" the error
            // names "$.scenes[1]".
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
                throw new ContentException(file, $"{place}[{i}]", "expected a name");
            result.Add(item.GetString()!);
            i++;
        }
        return result;
    }
}
