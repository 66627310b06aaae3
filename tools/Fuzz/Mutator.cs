using System.Text;

namespace Aftermath.Fuzz;

/// <summary>
/// Seeded damage to a real file: flipped bits, bytes set to values that readers trip on, bytes inserted, removed or
/// repeated, cut-off ends, and tokens spliced in (escaped lone surrogates, nulls, numbers too large for a float).
/// One to four changes a case, so most cases stay close to something a reader half understands.
/// </summary>
public sealed class Mutator(int seed)
{
    private static readonly byte[] Interesting = [0x00, 0xFF, 0xFE, 0xC3, 0x80, 0xED, (byte)'"', (byte)'\\', (byte)'{', (byte)'}', (byte)'[', (byte)']', (byte)',', (byte)':', (byte)'-', (byte)'0', (byte)'9', (byte)'e'];

    private static readonly byte[][] Tokens = [.. new[]
    {
        "\\ud800", "\\udfff", "\\u0000", "null", "1e39", "-1e39", "3e38", "1e20", "1e6", "-1", "0", "NaN", "[]", "{}", "\"\"",
        "true", "2147483648", "-2147483649", "\"\\ud800\"", "[null]", "{\"\":null}", "\u00e9", "\uffff",
    }.Select(Encoding.UTF8.GetBytes)];

    private readonly Random random = new(seed);

    public byte[] Mutate(byte[] original)
    {
        var bytes = new List<byte>(original);
        int changes = 1 + random.Next(4);
        for (int i = 0; i < changes; i++) MutateOnce(bytes);
        return [.. bytes];
    }

    private void MutateOnce(List<byte> bytes)
    {
        int at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
        switch (random.Next(8))
        {
            case 0 when bytes.Count > 0:
                bytes[at] ^= (byte)(1 << random.Next(8));
                break;
            case 1 when bytes.Count > 0:
                bytes[at] = Interesting[random.Next(Interesting.Length)];
                break;
            case 2:
                bytes.Insert(at, (byte)random.Next(256));
                break;
            case 3 when bytes.Count > 0:
                bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(16)));
                break;
            case 4 when bytes.Count > 0:
                int length = Math.Min(bytes.Count - at, 1 + random.Next(64));
                bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                break;
            case 5 when bytes.Count > 0:
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            case 6:
                bytes.InsertRange(at, Tokens[random.Next(Tokens.Length)]);
                break;
            default:
                ReplaceNumber(bytes);
                break;
        }
    }

    // A number in the text replaced by a value no field expects.
    private void ReplaceNumber(List<byte> bytes)
    {
        var digits = new List<int>();
        for (int i = 0; i < bytes.Count; i++)
            if (bytes[i] is >= (byte)'0' and <= (byte)'9' && (i == 0 || bytes[i - 1] is < (byte)'0' or > (byte)'9')) digits.Add(i);
        if (digits.Count == 0) return;
        int start = digits[random.Next(digits.Count)], end = start;
        while (end < bytes.Count && (bytes[end] is >= (byte)'0' and <= (byte)'9' || bytes[end] == (byte)'.')) end++;
        bytes.RemoveRange(start, end - start);
        bytes.InsertRange(start, Tokens[random.Next(4, 11)]);
    }
}
