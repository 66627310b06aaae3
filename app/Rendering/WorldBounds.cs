using System.Numerics;

namespace Aftermath.App.Rendering;

/// <summary>An axis-aligned box in engine space that grows to hold what it is given; empty until then.</summary>
internal struct WorldBounds
{
    public Vector3 Min;
    public Vector3 Max;
    public bool IsEmpty;

    public static WorldBounds Empty => new() { Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue), IsEmpty = true };

    public Vector3 Centre => (Min + Max) * 0.5f;

    public float Radius => (Max - Min).Length() * 0.5f;

    /// <summary>Adds a primitive's box: the local box of half size <paramref name="halfSize"/> placed by <paramref name="m"/>.</summary>
    public void Add(in Matrix4x4 m, Vector3 halfSize)
    {
        var extent = Extent(m, halfSize);
        var centre = m.Translation;
        Min = Vector3.Min(Min, centre - extent);
        Max = Vector3.Max(Max, centre + extent);
        IsEmpty = false;
    }

    /// <summary>Half the world-space size of the box around a local box of half size <paramref name="halfSize"/> placed by <paramref name="m"/>.</summary>
    public static Vector3 Extent(in Matrix4x4 m, Vector3 halfSize)
        // Row vectors: world = local·M, so world axis i gathers |M[j,i]| times the local half size along j.
        => new(
            MathF.Abs(m.M11) * halfSize.X + MathF.Abs(m.M21) * halfSize.Y + MathF.Abs(m.M31) * halfSize.Z,
            MathF.Abs(m.M12) * halfSize.X + MathF.Abs(m.M22) * halfSize.Y + MathF.Abs(m.M32) * halfSize.Z,
            MathF.Abs(m.M13) * halfSize.X + MathF.Abs(m.M23) * halfSize.Y + MathF.Abs(m.M33) * halfSize.Z);
}
