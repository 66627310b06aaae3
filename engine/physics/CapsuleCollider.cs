/*
 * Turns a capsule's local settings into a world-space segment with a radius. Setters store a value
 * and report it through ShapeChanged, and the base class then calls BuildShape when the shape is
 * next read.
 */
using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// A cylinder with round ends along one local axis (<see cref="direction"/> 0 = x, 1 = y, 2 = z);
/// <see cref="height"/> counts the ends.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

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

    [ContentRange(0, 10_000)]
    public float height
    {
        get => heightValue;
        set { heightValue = value; ShapeChanged(); }
    }

    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "the axis is 0 (x), 1 (y) or 2 (z)");
            directionValue = value;
            ShapeChanged();
        }
    }

    internal override WorldShape BuildShape(Transform t)
    {
        var scale = Vector3.Abs(t.lossyScale);
        float axisScale = scale[directionValue];
        // The radius takes the larger scale of the two cross axes, so uneven scaling keeps the
        // section round; scale (1, 2, 3) along y gives 3.
        float across = directionValue switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            1 => MathF.Max(scale.X, scale.Z),
            _ => MathF.Max(scale.X, scale.Y),
        };
        float r = MathF.Abs(radiusValue) * across;
        // Half the segment is half the height less one round end: height 2 and radius 0.5 at scale
        // 1 give 0.5. A height under twice the radius gives 0, a ball.
        float half = MathF.Max(0f, MathF.Abs(heightValue) * axisScale * 0.5f - r);
        var axis = Vector3.Zero;
        axis[directionValue] = 1f;
        var c = t.TransformPoint(centerValue);
        var along = Vector3.Transform(axis, t.rotation) * half;
        return WorldShape.Round(c - along, c + along, r);
    }
}
