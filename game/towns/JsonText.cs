/*
 * Formats a JSON tree as indented text with compact leaves. Write starts Append at depth 0; Append
 * asks Inline for a one-line form of each node and, when there is none or it is too long, breaks
 * that node open and repeats the choice for its children. Both end in Scalar, which shortens
 * fractional numbers through Number.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Aftermath.Towns;

/// <summary>
/// Writes content JSON the way designers read it: short objects and number lists on one line, everything else
/// indented, so a generated scene stays easy to tune by hand.
/// </summary>
public static class JsonText
{
    /// <summary>
    /// Counts the indent and the node's own text, but not the key before it or the comma after it.
    /// </summary>
    private const int InlineLimit = 118;

    /// <summary>
    /// The header becomes a leading // line, so it must hold no line break, and the reader must
    /// accept comments.
    /// </summary>
    public static string Write(JsonNode node, string? header = null)
    {
        var sb = new StringBuilder();
        if (header != null) sb.Append("// ").Append(header).Append('\n');
        Append(sb, node, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, JsonNode? node, int depth)
    {
        string? inline = Inline(node);
        // At depth 3 the indent takes 6, so up to 112 characters stay on one line.
        if (inline != null && inline.Length + depth * 2 <= InlineLimit)
        {
            sb.Append(inline);
            return;
        }
        string pad = new(' ', (depth + 1) * 2);
        string close = new(' ', depth * 2);
        switch (node)
        {
            case JsonObject obj:
                sb.Append("{\n");
                int i = 0;
                foreach (var (key, value) in obj)
                {
                    sb.Append(pad).Append(Quote(key)).Append(": ");
                    Append(sb, value, depth + 1);
                    if (++i < obj.Count) sb.Append(',');
                    sb.Append('\n');
                }
                sb.Append(close).Append('}');
                break;
            case JsonArray arr:
                sb.Append("[\n");
                for (int k = 0; k < arr.Count; k++)
                {
                    sb.Append(pad);
                    Append(sb, arr[k], depth + 1);
                    if (k + 1 < arr.Count) sb.Append(',');
                    sb.Append('\n');
                }
                sb.Append(close).Append(']');
                break;
            // Reached by a single value too long for the limit, such as a long string, which
            // cannot be broken up.
            default:
                sb.Append(Scalar(node));
                break;
        }
    }

    /// <summary>The one-line form, or null for a node that holds nested objects with objects inside.</summary>
    private static string? Inline(JsonNode? node, int level = 0)
    {
        switch (node)
        {
            case JsonObject obj:
                // Level counts the containers around this node: { "a": { "b": 1 } } fits on one
                // line, but another object inside b does not.
                if (level > 1) return null;
                var parts = new List<string>();
                foreach (var (key, value) in obj)
                {
                    var v = Inline(value, level + 1);
                    if (v == null) return null;
                    parts.Add(Quote(key) + ": " + v);
                }
                return parts.Count == 0 ? "{}" : "{ " + string.Join(", ", parts) + " }";
            case JsonArray arr:
                var items = new List<string>();
                foreach (var item in arr)
                {
                    // Objects in a list go inline only when the list is the node being tried. A
                    // list in a field therefore breaks its parent open, then gets its own try from
                    // Append.
                    if (item is JsonObject && level > 0) return null;
                    var v = Inline(item, level + 1);
                    if (v == null) return null;
                    items.Add(v);
                }
                return "[" + string.Join(", ", items) + "]";
            default:
                return Scalar(node);
        }
    }

    private static string Scalar(JsonNode? node)
    {
        if (node == null) return "null";
        var value = node.AsValue();
        // Values created from int, bool or string match neither type and keep their standard JSON
        // form.
        if (value.TryGetValue(out float f)) return Number(f);
        if (value.TryGetValue(out double d)) return Number((float)d);
        return node.ToJsonString();
    }

    /// <summary>
    /// Rounds to three decimals and drops trailing zeros: 2 stays "2", 0.12345 becomes "0.123". The
    /// invariant culture keeps the decimal point a dot.
    /// </summary>
    private static string Number(float f)
    {
        float r = MathF.Round(f, 3);
        if (r == 0f) r = 0f; // no "-0"
        return r.ToString("0.###", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Serialising the key as a JSON string adds the quotes and any escapes.
    /// </summary>
    private static string Quote(string key) => JsonValue.Create(key).ToJsonString();
}
