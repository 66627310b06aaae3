/*
 * Adds primitive shapes to a scene tree and supplies the random and colour helpers that go with
 * them. Box hands its work to Part with "Cube", and Part returns the new child, so a caller can
 * build on it.
 */
namespace Aftermath.Towns;

/// <summary>Primitive-shaped parts: a child object with a mesh renderer, placed, turned and sized.</summary>
internal static class Shapes
{
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float z, float sx, float sy, float sz, string color,
        float rx = 0f, float ry = 0f, float rz = 0f, bool shadows = true)
        => Part(parent, name, "Cube", x, y, z, sx, sy, sz, color, rx, ry, rz, shadows);

    public static SceneObject Part(SceneObject parent, string name, string primitive, float x, float y, float z, float sx, float sy, float sz,
        string color, float rx = 0f, float ry = 0f, float rz = 0f, bool shadows = true)
    {
        var o = parent.Child(name).At(x, y, z).Sized(sx, sy, sz);
        // Rotation stays null when all three angles are zero, and ToJson then writes no rotation
        // entry.
        if (rx != 0f || ry != 0f || rz != 0f) o.Turned(rx, ry, rz);
        if (shadows) o.With("MeshRenderer", ("primitive", primitive), ("color", color));
        else o.With("MeshRenderer", ("primitive", primitive), ("color", color), ("castShadows", false));
        return o;
    }

    /// <summary>
    /// Uses up one draw, so adding a call shifts what the same generator gives afterwards.
    /// </summary>
    public static float Range(this Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>
    /// An empty list throws, because Next(0) gives index 0.
    /// </summary>
    public static T Pick<T>(this Random random, IReadOnlyList<T> items) => items[random.Next(items.Count)];

    /// <summary>A colour a little lighter or darker than <paramref name="hex"/>.</summary>
    public static string Shade(string hex, float factor)
    {
        // Reads the six digits after the "#"; "#B03A2E" at 0.6 gives "#6A231C".
        int r = Convert.ToInt32(hex.Substring(1, 2), 16), g = Convert.ToInt32(hex.Substring(3, 2), 16), b = Convert.ToInt32(hex.Substring(5, 2), 16);
        static int Clamp(float v) => Math.Clamp((int)MathF.Round(v), 0, 255);
        return $"#{Clamp(r * factor):X2}{Clamp(g * factor):X2}{Clamp(b * factor):X2}";
    }
}
