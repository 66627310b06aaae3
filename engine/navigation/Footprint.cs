using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// The ground area an obstacle blocks, seen from above: a turned rectangle or a disc, grown by <see cref="Reach"/>
/// (the agent radius, plus the disc's own radius). Kept so that the same cells can be opened again, and so that paths
/// can be pulled tight against the grown shape itself rather than against the cells it covers.
/// </summary>
internal readonly record struct Footprint(Vector2 Center, Vector2 Right, Vector2 Forward, Vector2 Half, float Reach, bool Round)
{
    /// <summary>Corners of the outline polygon: three on each rounded corner of a box, twelve round a disc.</summary>
    public const int OutlineCorners = 12;

    // The outline's sides touch the rounded corners' arcs (every 30°), so its corners stand off them by 1/cos 15°;
    // a hair more keeps a path drawn along the outline clear of the shape in float arithmetic.
    private static readonly float OutlineStandOff = 1f / MathF.Cos(MathF.PI / 12f);
    private const float OutlineMargin = 2e-3f;

    public bool Covers(Vector2 point)
    {
        var p = point - Center;
        if (Round) return p.LengthSquared() < Reach * Reach;
        float dx = MathF.Max(0f, MathF.Abs(Vector2.Dot(p, Right)) - Half.X);
        float dz = MathF.Max(0f, MathF.Abs(Vector2.Dot(p, Forward)) - Half.Y);
        return dx * dx + dz * dz < Reach * Reach || (dx == 0f && dz == 0f);
    }

    /// <summary>The point of the grown shape's edge nearest to a point inside it, a hair outside.</summary>
    public Vector2 PushOut(Vector2 point)
    {
        const float Margin = 1e-3f;
        var local = Local(point);
        var core = Round ? Vector2.Zero : Vector2.Clamp(local, -Half, Half);
        var away = local - core;
        if (away.LengthSquared() < 1e-12f)
        {
            // Inside the core itself: out through the nearest side.
            float toX = Half.X - MathF.Abs(local.X), toY = Half.Y - MathF.Abs(local.Y);
            away = toX < toY ? new Vector2(local.X < 0f ? -1f : 1f, 0f) : new Vector2(0f, local.Y < 0f ? -1f : 1f);
            core = toX < toY ? new Vector2(away.X * Half.X, local.Y) : new Vector2(local.X, away.Y * Half.Y);
        }
        var edge = core + Vector2.Normalize(away) * (Reach + Margin);
        return Center + Right * edge.X + Forward * edge.Y;
    }

    /// <summary>Whether the segment passes into the grown shape by more than a hair.</summary>
    public bool Blocks(Vector2 a, Vector2 b)
    {
        const float Tolerance = 1e-3f;
        // In the shape's own frame the core is the rectangle |u| <= half.x, |v| <= half.y (a point for a disc).
        var la = Local(a);
        var lb = Local(b);
        return SegmentToBox(la, lb, Round ? Vector2.Zero : Half) < Reach - Tolerance;
    }

    /// <summary>Writes the outline polygon, counter-clockwise seen from above (x right, z up), into <paramref name="corners"/>.</summary>
    public void Outline(Span<Vector2> corners)
    {
        float d = Reach * OutlineStandOff + OutlineMargin;
        for (int q = 0; q < 4; q++)
        {
            // The box's corners counter-clockwise from (+x, +z); each rounded corner spans the next 90°.
            var corner = Round ? Vector2.Zero : new Vector2(q is 0 or 3 ? Half.X : -Half.X, q < 2 ? Half.Y : -Half.Y);
            for (int j = 0; j < 3; j++)
            {
                var local = corner + OutlineDirections[q * 3 + j] * d;
                corners[q * 3 + j] = Center + Right * local.X + Forward * local.Y;
            }
        }
    }

    /// <summary>The outline's directions from each rounded corner's centre: 15°, 45°, 75° past each quarter turn.</summary>
    private static readonly Vector2[] OutlineDirections = MakeOutlineDirections();

    private static Vector2[] MakeOutlineDirections()
    {
        var directions = new Vector2[OutlineCorners];
        for (int q = 0; q < 4; q++)
            for (int j = 0; j < 3; j++)
            {
                float angle = (q * 90f + 15f + j * 30f) * (MathF.PI / 180f);
                directions[q * 3 + j] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }
        return directions;
    }

    private Vector2 Local(Vector2 point)
    {
        var p = point - Center;
        return new Vector2(Vector2.Dot(p, Right), Vector2.Dot(p, Forward));
    }

    /// <summary>The distance from a segment to the axis-aligned box |x| &lt;= half.x, |y| &lt;= half.y.</summary>
    private static float SegmentToBox(Vector2 a, Vector2 b, Vector2 half)
    {
        if (SegmentMeetsBox(a, b, half)) return 0f;
        float best = MathF.Min(PointToBox(a, half), PointToBox(b, half));
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector2(i is 0 or 3 ? half.X : -half.X, i < 2 ? half.Y : -half.Y);
            best = MathF.Min(best, PointToSegment(corner, a, b));
        }
        return best;
    }

    private static float PointToBox(Vector2 p, Vector2 half)
        => new Vector2(MathF.Max(MathF.Abs(p.X) - half.X, 0f), MathF.Max(MathF.Abs(p.Y) - half.Y, 0f)).Length();

    private static float PointToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float length2 = ab.LengthSquared();
        float t = length2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / length2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Whether the segment touches the box (slab clipping).</summary>
    private static bool SegmentMeetsBox(Vector2 a, Vector2 b, Vector2 half)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        return Clip(-d.X, a.X + half.X, ref t0, ref t1) && Clip(d.X, half.X - a.X, ref t0, ref t1)
            && Clip(-d.Y, a.Y + half.Y, ref t0, ref t1) && Clip(d.Y, half.Y - a.Y, ref t0, ref t1);
    }

    private static bool Clip(float denominator, float numerator, ref float t0, ref float t1)
    {
        if (MathF.Abs(denominator) < 1e-12f) return numerator >= 0f;
        float t = numerator / denominator;
        if (denominator < 0f)
        {
            if (t > t1) return false;
            if (t > t0) t0 = t;
        }
        else
        {
            if (t < t0) return false;
            if (t < t1) t1 = t;
        }
        return true;
    }
}
