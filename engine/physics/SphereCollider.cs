/*
 * Turns a centre and radius given in object space into a world-space ball, calling ShapeChanged
 * after either value is stored.
 */
using System.Numerics;

namespace Aftermath.Engine;

/// <summary>A ball around <see cref="center"/> (in the object's space).</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;

    [ContentRange(-100_000, 100_000)]
    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; ShapeChanged(); }
    }

    [ContentRange(0, 10_000)]
    public float radius
    {
        get => radiusValue;
        set { radiusValue = value; ShapeChanged(); }
    }

    internal override WorldShape BuildShape(Transform t)
    {
        // Both segment ends are this one point, which makes the rounded segment a ball; MathF.Abs
        // keeps a negative radius from giving a negative size.
        var c = t.TransformPoint(centerValue);
        return WorldShape.Round(c, c, MathF.Abs(radiusValue) * MaxScale(t.lossyScale));
    }
}
