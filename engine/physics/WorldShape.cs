/*
 * Holds one collider shape in world space, built through Round or Box, which also work out the
 * axis-aligned limits Min and Max that Bounds is made from. IsBox tells which fields describe the
 * shape: A, B and Radius for a round one, Center, Rotation and HalfExtents for a box.
 */
using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// A collider's shape placed in world space: either a rounded segment (sphere or capsule: every point within
/// <see cref="Radius"/> of the segment from <see cref="A"/> to <see cref="B"/>) or an oriented box.
/// </summary>
internal readonly struct WorldShape
{
    public readonly bool IsBox;
    public readonly Vector3 A;
    public readonly Vector3 B;
    public readonly float Radius;
    public readonly Vector3 Center;
    public readonly Quaternion Rotation;
    public readonly Vector3 HalfExtents;
    public readonly Vector3 Min;
    public readonly Vector3 Max;

    private WorldShape(bool isBox, Vector3 a, Vector3 b, float radius, Vector3 center, Quaternion rotation, Vector3 halfExtents, Vector3 min, Vector3 max)
    {
        IsBox = isBox;
        A = a;
        B = b;
        Radius = radius;
        Center = center;
        Rotation = rotation;
        HalfExtents = halfExtents;
        Min = min;
        Max = max;
    }

    public static WorldShape Round(Vector3 a, Vector3 b, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape(false, a, b, radius, (a + b) * 0.5f, Quaternion.Identity, Vector3.Zero,
            Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Each world axis sums how far the three turned half extents reach along it; the absolute
        // values pick the farthest corner. Half extents (1, 1, 1) turned 45 degrees about Z reach
        // about 1.414 in X and Y and 1 in Z.
        var reach = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        return new WorldShape(true, center, center, 0f, center, rotation, halfExtents, center - reach, center + reach);
    }

    public Bounds Bounds => new((Min + Max) * 0.5f, Max - Min);
}
