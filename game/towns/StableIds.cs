using System.Security.Cryptography;
using System.Text;

namespace Aftermath.Towns;

/// <summary>
/// Entity ids as literal GUIDs derived from the level and the object's path, so regenerating a level keeps the id of
/// every object whose place did not change (and saved games keep meaning the same objects).
/// </summary>
internal static class StableIds
{
    public static string For(int level, string path)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes($"aftermath/level{level}/{path}"));
        var bytes = hash.AsSpan(0, 16).ToArray();
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40); // version 4 layout
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes).ToString();
    }
}
