/*
 * Answers the geometric questions of collision on world-space shapes: nearest points, sphere
 * overlaps, ray entries, and how far to push one shape out of another. A shape is either a turned
 * box (Center, Rotation, HalfExtents) or a round one, a segment from A to B thickened by Radius,
 * which is a sphere when A and B coincide. The public entry points branch on IsBox, and round
 * shapes reduce to distances from that core segment, so the closest-point helpers carry much of
 * the work. Nothing is kept between calls; results go out through return values and out
 * parameters.
 */
using System.Numerics;

namespace Aftermath.Engine;

/// <summary>Closest points, overlaps, ray hits and penetration between <see cref="WorldShape"/>s.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// One threshold serves lengths, squared lengths and direction components alike, so as a
    /// squared length it treats segments shorter than about 0.001 units as points.
    /// </summary>
    private const float Epsilon = 1e-6f;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A sphere's core has zero length, so this return also keeps the division below from
        // producing NaN.
        if (len2 < Epsilon) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public static Vector3 ClosestOnBox(Vector3 p, in WorldShape box)
    {
        // The conjugate undoes a unit rotation, so in the box's own frame the nearest point is a
        // clamp per axis; a point inside comes back unchanged, up to rounding.
        var local = Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation));
        local = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return box.Center + Vector3.Transform(local, box.Rotation);
    }

    /// <summary>The point of the solid shape nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.IsBox) return ClosestOnBox(p, s);
        var core = ClosestOnSegment(p, s.A, s.B);
        var d = p - core;
        float len = d.Length();
        // Testing the inside case first also covers len == 0, which would otherwise divide by
        // zero.
        return len <= s.Radius ? p : core + d * (s.Radius / len);
    }

    /// <summary>
    /// Touching exactly counts as overlap here, whereas Penetration needs a depth above zero.
    /// </summary>
    public static bool OverlapsSphere(in WorldShape s, Vector3 center, float radius)
    {
        if (s.IsBox) return Vector3.DistanceSquared(center, ClosestOnBox(center, s)) <= radius * radius;
        float reach = radius + s.Radius;
        return Vector3.DistanceSquared(center, ClosestOnSegment(center, s.A, s.B)) <= reach * reach;
    }

    /// <summary>First entry of the ray into the shape; a ray that starts inside reports nothing.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        // The direction must have unit length: the round tests leave out its squared length, and
        // distance is compared with maxDistance in world units. After a false result, distance and
        // normal may still hold values and should not be read.
        bool hit = s.IsBox ? RayBox(s, origin, direction, out distance, out normal) : RayRound(s, origin, direction, out distance, out normal);
        return hit && distance <= maxDistance;
    }

    /// <summary>
    /// Slab test in the box's frame: the ray is inside the box while it is between all three pairs
    /// of faces, so entry is the latest near crossing and exit the earliest far one. With half
    /// extent 1, origin -5 and direction +1 on an axis, the crossings are 4 and 6, and the entry
    /// normal points to -1.
    /// </summary>
    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        var inverse = Quaternion.Conjugate(box.Rotation);
        var o = Vector3.Transform(origin - box.Center, inverse);
        var d = Vector3.Transform(direction, inverse);
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], e = box.HalfExtents[i];
            if (MathF.Abs(di) < Epsilon)
            {
                // A ray parallel to this pair of faces never crosses them: outside them it misses,
                // between them the axis sets no limit.
                if (MathF.Abs(oi) > e) { distance = 0f; normal = default; return false; }
                continue;
            }
            float t1 = (-e - oi) / di, t2 = (e - oi) / di;
            float near = MathF.Min(t1, t2), far = MathF.Max(t1, t2);
            if (near > tMin) { tMin = near; axis = i; sign = di > 0 ? -1f : 1f; }
            if (far < tMax) tMax = far;
        }
        distance = tMin;
        normal = default;
        // A negative tMin means the box is behind the ray or the ray starts inside it.
        if (axis < 0 || tMin > tMax || tMin < 0f) return false;
        var n = Vector3.Zero;
        n[axis] = sign;
        normal = Vector3.Transform(n, box.Rotation);
        return true;
    }

    private static bool RayRound(in WorldShape s, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float r2 = s.Radius * s.Radius;
        if (Vector3.DistanceSquared(origin, ClosestOnSegment(origin, s.A, s.B)) <= r2) return false;
        var ba = s.B - s.A;
        var oa = origin - s.A;
        float baba = Vector3.Dot(ba, ba);
        float t = float.PositiveInfinity;
        if (baba > Epsilon)
        {
            float bard = Vector3.Dot(ba, direction), baoa = Vector3.Dot(ba, oa);
            // This nears zero when the ray runs along the core segment; the side then has no
            // usable entry and the end spheres decide.
            float a = baba - bard * bard;
            if (a > Epsilon)
            {
                float b = baba * Vector3.Dot(direction, oa) - baoa * bard;
                float c = baba * Vector3.Dot(oa, oa) - baoa * baoa - r2 * baba;
                float h = b * b - a * c;
                if (h >= 0f)
                {
                    float body = (-b - MathF.Sqrt(h)) / a;
                    float y = baoa + body * bard;
                    // y is the hit's position along the core scaled by baba, so only values
                    // strictly between 0 and baba lie on the side rather than past an end.
                    if (body >= 0f && y > 0f && y < baba) t = body;
                }
            }
            if (float.IsPositiveInfinity(t))
            {
                t = MathF.Min(RaySphere(origin, direction, s.A, r2), RaySphere(origin, direction, s.B, r2));
            }
        }
        else
        {
            t = RaySphere(origin, direction, s.A, r2);
        }
        if (float.IsPositiveInfinity(t)) return false;
        distance = t;
        var point = origin + direction * t;
        normal = MathQ.NormalizedOrZero(point - ClosestOnSegment(point, s.A, s.B));
        return true;
    }

    /// <summary>
    /// Solves for the nearer crossing, with infinity meaning a miss so that callers can take the
    /// minimum. From 5 units away, straight at a sphere of radius 1: b = -5, h = 25 - 24 = 1, t = 5
    /// - 1 = 4.
    /// </summary>
    private static float RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float r2)
    {
        var oc = origin - center;
        float b = Vector3.Dot(direction, oc);
        float h = b * b - (Vector3.Dot(oc, oc) - r2);
        if (h < 0f) return float.PositiveInfinity;
        float t = -b - MathF.Sqrt(h);
        return t >= 0f ? t : float.PositiveInfinity;
    }

    /// <summary>
    /// Whether <paramref name="a"/> and <paramref name="b"/> overlap; if so, moving <paramref name="a"/> by
    /// <paramref name="normal"/> × <paramref name="depth"/> separates them.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        if (!BoundsTouch(a, b)) { normal = default; depth = 0f; return false; }
        if (!a.IsBox && !b.IsBox) return RoundRound(a, b, out normal, out depth);
        if (a.IsBox && b.IsBox) return BoxBox(a, b, out normal, out depth);
        if (!a.IsBox) return RoundBox(a, b, out normal, out depth);
        // RoundBox yields the push for its round argument, here b, so the normal is flipped to
        // move a instead.
        bool hit = RoundBox(b, a, out normal, out depth);
        normal = -normal;
        return hit;
    }

    private static bool BoundsTouch(in WorldShape a, in WorldShape b)
        => a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private static bool RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        ClosestSegmentSegment(a.A, a.B, b.A, b.B, out var ca, out var cb);
        var d = ca - cb;
        float dist = d.Length();
        float reach = a.Radius + b.Radius;
        depth = reach - dist;
        // Cores that meet give no direction, so a is pushed straight up.
        normal = dist > Epsilon ? d / dist : Vector3.UnitY;
        return depth > 0f;
    }

    private static bool RoundBox(in WorldShape round, in WorldShape box, out Vector3 normal, out float depth)
    {
        // Alternating projection between the two convex sets converges on their closest pair.
        var p = (round.A + round.B) * 0.5f;
        var q = ClosestOnBox(p, box);
        for (int i = 0; i < 8; i++)
        {
            var next = ClosestOnSegment(q, round.A, round.B);
            // Leaving before p changes keeps q the box point that belongs to p, which the distance
            // below relies on.
            if (Vector3.DistanceSquared(next, p) < 1e-10f) break;
            p = next;
            q = ClosestOnBox(p, box);
        }
        var d = p - q;
        float dist = d.Length();
        if (dist > Epsilon)
        {
            depth = round.Radius - dist;
            normal = d / dist;
            return depth > 0f;
        }
        // The core point lies inside the box: leave through the nearest face.
        var local = Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation));
        int axis = 0;
        float least = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            // With half extents (1, 2, 3) and local point (0.8, 0, 0), the X face is nearest at
            // 0.2; a radius of 0.5 then makes the depth 0.7 along +X.
            float pen = box.HalfExtents[i] - MathF.Abs(local[i]);
            if (pen < least) { least = pen; axis = i; }
        }
        var n = Vector3.Zero;
        n[axis] = local[axis] >= 0f ? 1f : -1f;
        normal = Vector3.Transform(n, box.Rotation);
        depth = least + round.Radius;
        return true;
    }

    /// <summary>
    /// Separating axis test over 3 face axes of each box and 9 edge cross products: one axis
    /// without overlap proves the boxes apart, otherwise the axis of least overlap gives the push.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        Span<Vector3> axesA = [new(ma.M11, ma.M12, ma.M13), new(ma.M21, ma.M22, ma.M23), new(ma.M31, ma.M32, ma.M33)];
        Span<Vector3> axesB = [new(mb.M11, mb.M12, mb.M13), new(mb.M21, mb.M22, mb.M23), new(mb.M31, mb.M32, mb.M33)];
        var offset = b.Center - a.Center;
        normal = Vector3.UnitY;
        depth = 0f;
        float best = float.PositiveInfinity;
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            float bias = 1f;
            if (i < 3) axis = axesA[i];
            else if (i < 6) axis = axesB[i - 3];
            else
            {
                axis = Vector3.Cross(axesA[(i - 6) / 3], axesB[(i - 6) % 3]);
                float len = axis.Length();
                // Near-parallel edges give no usable cross product, and normalizing it would blow
                // up rounding noise.
                if (len < 1e-4f) continue;
                axis /= len;
                bias = 1.05f; // prefer face axes so resting contacts do not flicker between edge directions
            }
            float ra = Project(axesA, a.HalfExtents, axis), rb = Project(axesB, b.HalfExtents, axis);
            float dist = Vector3.Dot(offset, axis);
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap <= 0f) { depth = 0f; return false; }
            // The bias affects only the choice, while depth keeps the true overlap. An edge
            // overlap of 0.097 scores 0.10185 and loses to a face overlap of 0.1.
            if (overlap * bias < best)
            {
                best = overlap * bias;
                depth = overlap;
                // Offset runs from a to b, so a must move against it.
                normal = dist > 0f ? -axis : axis;
            }
        }
        return true;
    }

    /// <summary>
    /// Half the box's extent along a unit axis; a unit half-extent box turned 45 degrees about Y
    /// reaches about 1.414 along world X.
    /// </summary>
    private static float Project(ReadOnlySpan<Vector3> axes, Vector3 half, Vector3 axis)
        => half.X * MathF.Abs(Vector3.Dot(axes[0], axis)) + half.Y * MathF.Abs(Vector3.Dot(axes[1], axis)) + half.Z * MathF.Abs(Vector3.Dot(axes[2], axis));

    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) { s = 0f; t = 0f; }
        else if (a <= Epsilon) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments have many closest pairs, so s starts at 0 and the steps below
                // find a matching t.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the point on the second segment, so s must be solved again for
                // that end.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }
}
