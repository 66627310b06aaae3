using System.Text.Json;
using System.Text.Unicode;

namespace Aftermath.Engine;

/// <summary>
/// The JSON reader accepts text it cannot turn into strings later: bytes that are not UTF-8 and escaped halves of
/// surrogate pairs ("\ud800"). Both only fail when a string is read, deep inside whatever reads it; this check finds
/// them once, right after parsing, and names the place.
/// </summary>
internal static class TextCheck
{
    public static void ThrowIfUnreadable(ReadOnlySpan<byte> bytes, JsonElement root, Func<string, string, Exception> fail)
    {
        if (!Utf8.IsValid(bytes))
        {
            var (line, column) = PlaceOfInvalidByte(bytes);
            throw fail($"line {line}, column {column}", "the file is not UTF-8 text");
        }
        // Only an escape can hide a lone surrogate; most files have none and are not walked.
        if (bytes.IndexOf("\\u"u8) >= 0) Walk(root, "$", fail);
    }

    private static void Walk(JsonElement element, string place, Func<string, string, Exception> fail)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                Read(element, place, fail);
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in element.EnumerateArray()) Walk(item, $"{place}[{i++}]", fail);
                break;
            case JsonValueKind.Object:
                int n = 0;
                foreach (var member in element.EnumerateObject())
                {
                    string name;
                    try { name = member.Name; }
                    catch (InvalidOperationException) { throw fail($"{place} (member {n})", "a name holds an escaped half of a surrogate pair, which is no character"); }
                    Walk(member.Value, place + "." + name, fail);
                    n++;
                }
                break;
        }
    }

    private static void Read(JsonElement element, string place, Func<string, string, Exception> fail)
    {
        try { element.GetString(); }
        catch (InvalidOperationException) { throw fail(place, "the text holds an escaped half of a surrogate pair, which is no character"); }
    }

    private static (int Line, int Column) PlaceOfInvalidByte(ReadOnlySpan<byte> bytes)
    {
        int valid = 0;
        while (valid < bytes.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(bytes[valid..], out _, out int used) != System.Buffers.OperationStatus.Done) break;
            valid += used;
        }
        int line = 1, lineStart = 0;
        for (int i = 0; i < valid; i++)
            if (bytes[i] == (byte)'\n') { line++; lineStart = i + 1; }
        return (line, valid - lineStart + 1);
    }
}
