using System.Runtime.InteropServices;
using System.Text.Json;

namespace Aftermath.Engine;

/// <summary>
/// A JSON member's name as characters without making a string of it. A town's file names some ten thousand keys and
/// fields, and each name made a string only to be looked up once.
/// </summary>
internal static class MemberNames
{
    /// <summary>Room for every key and field name the content uses; a longer one is simply made a string.</summary>
    public const int BufferLength = 64;

    /// <summary>
    /// The name written into <paramref name="buffer"/> when it is plain ASCII without escapes, which every name in
    /// the shipped content is; otherwise the name as the reader decodes it.
    /// </summary>
    public static ReadOnlySpan<char> Of(JsonProperty member, Span<char> buffer)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(member);
        if (raw.Length > buffer.Length) return member.Name;
        // One pass over a name a few characters long: searching it for escapes and then widening it, each a vector
        // routine, cost more to set up than the names took.
        for (int i = 0; i < raw.Length; i++)
        {
            byte b = raw[i];
            if (b >= 0x80 || b == (byte)'\\') return member.Name;
            buffer[i] = (char)b;
        }
        return buffer[..raw.Length];
    }

    public static bool IsOneOf(ReadOnlySpan<char> name, ReadOnlySpan<string> names)
    {
        foreach (var candidate in names)
            if (name.SequenceEqual(candidate)) return true;
        return false;
    }
}
