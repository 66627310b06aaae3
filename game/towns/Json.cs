/*
 * Turns plain values into JSON nodes for scene content. The builders nest into one another, and a
 * node can have only one parent, so each use needs a freshly built node.
 */
using System.Text.Json.Nodes;

namespace Aftermath.Towns;

/// <summary>Small builders for the values of the content format.</summary>
internal static class Json
{
    /// <summary>
    /// Fields are assigned by key, so a field named "type" would overwrite an ordinary kind; the
    /// kinds listed below avoid that clash.
    /// </summary>
    public static JsonObject Component(string type, params (string Field, JsonNode? Value)[] fields)
    {
        // Kinds with a designer field called "type" are named by "$type".
        var o = new JsonObject { [type is "Light" or "WreckageGroup" or "Image" ? "$type" : "type"] = type };
        foreach (var (field, value) in fields) o[field] = value;
        return o;
    }

    /// <summary>
    /// Rounds to three decimals: 0.12345 becomes 0.123.
    /// </summary>
    public static JsonArray Vector(params float[] v) => new(v.Select(x => (JsonNode)JsonValue.Create(MathF.Round(x, 3))).ToArray());

    public static JsonArray List(IEnumerable<string> items) => new(items.Select(x => (JsonNode)JsonValue.Create(x)).ToArray());

    public static JsonArray List(params JsonNode[] items) => new(items);

    public static JsonObject Listener(string target, string method, JsonNode? argument = null)
    {
        var o = new JsonObject { ["target"] = target, ["method"] = method };
        // Without an argument the key is left out, not written as null.
        if (argument != null) o["argument"] = argument;
        return o;
    }

    public static JsonObject Object(params (string Field, JsonNode? Value)[] fields)
    {
        var o = new JsonObject();
        foreach (var (field, value) in fields) o[field] = value;
        return o;
    }
}
