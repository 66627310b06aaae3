/*
 * Derives a box's corners from its center and full size on each use.
 */
using System.Numerics;

namespace Aftermath.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 extents => size * 0.5f;

    public Vector3 min => center - extents;

    public Vector3 max => center + extents;

    public bool Contains(Vector3 point)
    {
        // By symmetry one distance per axis tests both faces; a point on a face is inside.
        var d = Vector3.Abs(point - center);
        var e = extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, min, max);
}
