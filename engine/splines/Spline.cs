using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// A curve through designer points given in the object's local space, open or closed. Percentages run from 0 at
/// the first point to 1 at the end and are spread evenly along the world-space length, through an arc-length table
/// built by <see cref="CalculateLength"/> (or on first use, and again when the point count or the object's scale or
/// turn changes).
/// </summary>
public sealed class Spline : Component
{
    private const int SamplesPerSegment = 24;

    private float[] distances = [];
    private int tablePointCount = -1;
    private bool tableClosed;
    private SplineType tableType;
    private Matrix4x4 tableShape;

    public List<Vector3> points = new();

    public bool closed;

    public SplineType type = SplineType.CatmullRom;

    /// <summary>World-space length, as of the last <see cref="CalculateLength"/>.</summary>
    public float Length { get; private set; }

    private int SegmentCount => points.Count < 2 ? 0 : closed ? points.Count : points.Count - 1;

    /// <summary>Measures the curve: rebuilds the arc-length table and returns the world-space length.</summary>
    public float CalculateLength()
    {
        BuildTable();
        return Length = SegmentCount == 0 ? 0f : distances[^1];
    }

    /// <summary>The world position at <paramref name="percent"/> of the length (clamped to 0..1).</summary>
    public Vector3 GetPosition(float percent)
    {
        if (points.Count == 0) return transform.position;
        var world = transform.localToWorldMatrix;
        if (points.Count == 1) return Vector3.Transform(points[0], world);
        var (segment, u) = Locate(percent, world);
        return Vector3.Transform(Evaluate(segment, u), world);
    }

    /// <summary>The world direction of travel (unit length) at <paramref name="percent"/> of the length.</summary>
    public Vector3 GetDirection(float percent)
    {
        if (points.Count < 2) return transform.forward;
        var world = transform.localToWorldMatrix;
        var (segment, u) = Locate(percent, world);
        var tangent = Vector3.TransformNormal(Derivative(segment, u), world);
        return tangent.LengthSquared() < 1e-12f ? transform.forward : Vector3.Normalize(tangent);
    }

    // The table measures the curve as it lies in the world: a scale that differs between the axes stretches some
    // stretches of it more than others. Only the object's scale and turn matter (a move changes no distance).
    private void BuildTable()
    {
        int segments = SegmentCount;
        int samples = segments * SamplesPerSegment + 1;
        if (distances.Length != samples) distances = new float[samples];
        tablePointCount = points.Count;
        tableClosed = closed;
        tableType = type;
        tableShape = Shape(transform.localToWorldMatrix);
        if (segments == 0) return;
        float total = 0f;
        var previous = Vector3.TransformNormal(Evaluate(0, 0f), tableShape);
        distances[0] = 0f;
        for (int s = 0; s < segments; s++)
        {
            for (int k = 1; k <= SamplesPerSegment; k++)
            {
                var p = Vector3.TransformNormal(Evaluate(s, k / (float)SamplesPerSegment), tableShape);
                total += Vector3.Distance(previous, p);
                distances[s * SamplesPerSegment + k] = total;
                previous = p;
            }
        }
    }

    private static Matrix4x4 Shape(Matrix4x4 world)
    {
        world.Translation = Vector3.Zero;
        return world;
    }

    // Finds the segment and its curve parameter at a share of the length.
    private (int Segment, float U) Locate(float percent, Matrix4x4 world)
    {
        if (tablePointCount != points.Count || tableClosed != closed || tableType != type || tableShape != Shape(world)) BuildTable();
        int segments = SegmentCount;
        float total = distances[^1];
        float p = Math.Clamp(percent, 0f, 1f);
        if (total <= 0f) return (0, p);
        float target = p * total;
        int lo = 0, hi = distances.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >>> 1;
            if (distances[mid] < target) lo = mid; else hi = mid;
        }
        float span = distances[hi] - distances[lo];
        float fraction = span > 0f ? (target - distances[lo]) / span : 0f;
        float sample = lo + fraction;
        int segment = Math.Min((int)(sample / SamplesPerSegment), segments - 1);
        return (segment, Math.Clamp(sample / SamplesPerSegment - segment, 0f, 1f));
    }

    // Open ends extend the first and last segment straight on, so the curve leaves its end points without a kink.
    private Vector3 Point(int index)
    {
        int n = points.Count;
        if (closed) return points[((index % n) + n) % n];
        if (index < 0) return 2f * points[0] - points[1];
        if (index >= n) return 2f * points[n - 1] - points[n - 2];
        return points[index];
    }

    // Centripetal Catmull-Rom (knots spaced by the square root of the chord length): no cusps or loops within a
    // segment and no overshoot along straight runs, whatever the spacing of the points.
    private Vector3 Evaluate(int segment, float u)
    {
        var p1 = Point(segment);
        var p2 = Point(segment + 1);
        if (type == SplineType.Linear) return Vector3.Lerp(p1, p2, u);
        var p0 = Point(segment - 1);
        var p3 = Point(segment + 2);
        float t1 = Knot(p0, p1);
        float t2 = t1 + Knot(p1, p2);
        float t3 = t2 + Knot(p2, p3);
        float t = t1 + (t2 - t1) * u;
        var a1 = Mix(p0, p1, 0f, t1, t);
        var a2 = Mix(p1, p2, t1, t2, t);
        var a3 = Mix(p2, p3, t2, t3, t);
        var b1 = Mix(a1, a2, 0f, t2, t);
        var b2 = Mix(a2, a3, t1, t3, t);
        return Mix(b1, b2, t1, t2, t);
    }

    // The tangent is differentiated through the same interpolation pyramid: exact at every point, so a closed
    // curve's direction at its seam (share 0 and 1) is the same from both sides, tight turns included.
    private Vector3 Derivative(int segment, float u)
    {
        var p1 = Point(segment);
        var p2 = Point(segment + 1);
        if (type == SplineType.Linear) return p2 - p1;
        var p0 = Point(segment - 1);
        var p3 = Point(segment + 2);
        float t1 = Knot(p0, p1);
        float t2 = t1 + Knot(p1, p2);
        float t3 = t2 + Knot(p2, p3);
        float t = t1 + (t2 - t1) * u;
        var a1 = Mix(p0, p1, 0f, t1, t, Vector3.Zero, Vector3.Zero, out var da1);
        var a2 = Mix(p1, p2, t1, t2, t, Vector3.Zero, Vector3.Zero, out var da2);
        var a3 = Mix(p2, p3, t2, t3, t, Vector3.Zero, Vector3.Zero, out var da3);
        var b1 = Mix(a1, a2, 0f, t2, t, da1, da2, out var db1);
        var b2 = Mix(a2, a3, t1, t3, t, da2, da3, out var db2);
        Mix(b1, b2, t1, t2, t, db1, db2, out var dc);
        // d/du = d/dt × dt/du.
        return dc * (t2 - t1);
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(1e-4f, MathF.Sqrt(Vector3.Distance(a, b)));

    private static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t) => a + (b - a) * ((t - ta) / (tb - ta));

    private static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t, Vector3 da, Vector3 db, out Vector3 derivative)
    {
        float w = (t - ta) / (tb - ta);
        derivative = da + (db - da) * w + (b - a) / (tb - ta);
        return a + (b - a) * w;
    }
}
