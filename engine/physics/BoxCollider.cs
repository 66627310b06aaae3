/*
 * Supplies a turned box to the collider base; each setter marks the cached world shape stale, and
 * BuildShape makes it anew from the transform.
 */
using System.Numerics;

namespace Aftermath.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;

    [ContentRange(-100_000, 100_000)]
    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; ShapeChanged(); }
    }

    [ContentRange(-10_000, 10_000)]
    public Vector3 size
    {
        get => sizeValue;
        set { sizeValue = value; ShapeChanged(); }
    }

    /// <summary>
    /// The size is halved because the world shape keeps half extents from its center.
    /// </summary>
    internal override WorldShape BuildShape(Transform t)
        => WorldShape.Box(t.TransformPoint(centerValue), t.rotation, t.WorldExtents(sizeValue * 0.5f));
}
