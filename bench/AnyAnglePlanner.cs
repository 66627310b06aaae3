using System.Numerics;

namespace Aftermath.Bench;

/// <summary>
/// A reference for path lengths on open ground among grown obstacles (boxes grown by a radius, which rounds their
/// corners, and discs): the shortest way that touches no shape, found as the shortest path over the visibility graph of
/// points on the shapes' edges. The points are taken every 3° round each rounded part, on the edge itself, so a leg
/// between two of them dips at most r (1 - cos 1.5°) inside: the reference comes out a hair shorter than the true
/// shortest way, never longer. Written from the shapes alone, apart from the engine's own path code.
/// </summary>
public sealed class AnyAnglePlanner
{
    private const float StepDegrees = 3f;
    private const float Tolerance = 1e-3f;

    private readonly List<Shape> shapes = new();
    private readonly List<Vector2> points = new();
    private readonly List<int> owner = new();
    private readonly List<int> previous = new();
    private readonly List<int> next = new();
    private List<(int To, float Length)>[] edges = [];

    /// <summary>A core rectangle (half extents along its turned axes; zero for a disc) grown by a radius.</summary>
    private readonly record struct Shape(Vector2 Center, Vector2 Right, Vector2 Half, float Radius)
    {
        public Vector2 Forward => new(-Right.Y, Right.X);

        public Vector2 Local(Vector2 p) => new(Vector2.Dot(p - Center, Right), Vector2.Dot(p - Center, Forward));

        public Vector2 World(Vector2 local) => Center + Right * local.X + Forward * local.Y;
    }

    /// <summary>A box of <paramref name="half"/> extents turned so that its x axis points along <paramref name="right"/>, grown by <paramref name="radius"/>.</summary>
    public void AddBox(Vector2 center, Vector2 right, Vector2 half, float radius) => shapes.Add(new Shape(center, Vector2.Normalize(right), half, radius));

    public void AddDisc(Vector2 center, float radius) => shapes.Add(new Shape(center, Vector2.UnitX, Vector2.Zero, radius));

    /// <summary>Samples the edges and links every pair of points that see each other along a line touching both shapes.</summary>
    public void Build()
    {
        for (int s = 0; s < shapes.Count; s++)
        {
            var shape = shapes[s];
            int first = points.Count;
            int perCorner = (int)(90f / StepDegrees) + 1;
            for (int q = 0; q < 4; q++)
            {
                var corner = new Vector2(q is 0 or 3 ? shape.Half.X : -shape.Half.X, q < 2 ? shape.Half.Y : -shape.Half.Y);
                // A disc's four corners are the same point: its quarter arcs join end to end, so each joint is taken once.
                for (int k = 0; k < perCorner; k++)
                {
                    if (shape.Half == Vector2.Zero && k == perCorner - 1) continue;
                    float angle = (q * 90f + k * StepDegrees) * MathF.PI / 180f;
                    points.Add(shape.World(corner + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * shape.Radius));
                    owner.Add(s);
                }
            }
            int count = points.Count - first;
            for (int i = 0; i < count; i++)
            {
                previous.Add(first + (i + count - 1) % count);
                next.Add(first + (i + 1) % count);
            }
        }
        edges = new List<(int, float)>[points.Count];
        for (int i = 0; i < points.Count; i++) edges[i] = new();
        for (int i = 0; i < points.Count; i++)
        {
            if (Inside(points[i])) continue;
            for (int j = i + 1; j < points.Count; j++)
            {
                bool neighbours = next[i] == j || previous[i] == j;
                if (!neighbours && (!Tangent(points[j], i) || !Tangent(points[i], j))) continue;
                if (Inside(points[j]) || !Visible(points[i], points[j])) continue;
                float length = Vector2.Distance(points[i], points[j]);
                edges[i].Add((j, length));
                edges[j].Add((i, length));
            }
        }
    }

    /// <summary>The length of the shortest way between two points clear of every shape; infinity when there is none.</summary>
    public float ShortestLength(Vector2 from, Vector2 to)
    {
        if (Visible(from, to)) return Vector2.Distance(from, to);
        int n = points.Count;
        var cost = new float[n];
        Array.Fill(cost, float.PositiveInfinity);
        var toGoal = new float[n];
        Array.Fill(toGoal, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        for (int i = 0; i < n; i++)
        {
            if (Tangent(from, i) && Visible(from, points[i]))
            {
                cost[i] = Vector2.Distance(from, points[i]);
                queue.Enqueue(i, cost[i]);
            }
            if (Tangent(to, i) && Visible(points[i], to)) toGoal[i] = Vector2.Distance(points[i], to);
        }
        float best = float.PositiveInfinity;
        while (queue.TryDequeue(out int u, out float c))
        {
            if (c > cost[u]) continue;
            if (c >= best) break;
            best = MathF.Min(best, c + toGoal[u]);
            foreach (var (v, length) in edges[u])
            {
                float through = c + length;
                if (through >= cost[v]) continue;
                cost[v] = through;
                queue.Enqueue(v, through);
            }
        }
        return best;
    }

    /// <summary>Whether a line from <paramref name="from"/> to point <paramref name="i"/> only touches its shape there (both edge neighbours on one side).</summary>
    private bool Tangent(Vector2 from, int i)
    {
        var way = points[i] - from;
        float a = Cross(way, points[previous[i]] - from), b = Cross(way, points[next[i]] - from);
        return a * b >= -1e-9f;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Whether the point lies outside every shape.</summary>
    public bool IsClear(Vector2 p) => !Inside(p);

    private bool Inside(Vector2 p)
    {
        foreach (var shape in shapes)
            if (PointToBox(shape.Local(p), shape.Half) < shape.Radius - Tolerance) return true;
        return false;
    }

    private bool Visible(Vector2 a, Vector2 b)
    {
        foreach (var shape in shapes)
        {
            // Shapes far from the segment's box cannot touch it.
            float reach = shape.Half.Length() + shape.Radius;
            if (MathF.Max(a.X, b.X) < shape.Center.X - reach || MathF.Min(a.X, b.X) > shape.Center.X + reach
                || MathF.Max(a.Y, b.Y) < shape.Center.Y - reach || MathF.Min(a.Y, b.Y) > shape.Center.Y + reach) continue;
            if (SegmentToBox(shape.Local(a), shape.Local(b), shape.Half) < shape.Radius - Tolerance) return false;
        }
        return true;
    }

    private static float PointToBox(Vector2 p, Vector2 half)
        => new Vector2(MathF.Max(MathF.Abs(p.X) - half.X, 0f), MathF.Max(MathF.Abs(p.Y) - half.Y, 0f)).Length();

    /// <summary>Distance between a segment and the rectangle |x| &lt;= half.x, |y| &lt;= half.y: zero when they cross, else the least of the end and corner distances.</summary>
    private static float SegmentToBox(Vector2 a, Vector2 b, Vector2 half)
    {
        if (Crosses(a, b, half)) return 0f;
        float best = MathF.Min(PointToBox(a, half), PointToBox(b, half));
        var ab = b - a;
        float length2 = MathF.Max(ab.LengthSquared(), 1e-12f);
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector2(i is 0 or 3 ? half.X : -half.X, i < 2 ? half.Y : -half.Y);
            float t = Math.Clamp(Vector2.Dot(corner - a, ab) / length2, 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(corner, a + ab * t));
        }
        return best;
    }

    private static bool Crosses(Vector2 a, Vector2 b, Vector2 half)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int axis = 0; axis < 2; axis++)
        {
            float start = axis == 0 ? a.X : a.Y, step = axis == 0 ? d.X : d.Y, h = axis == 0 ? half.X : half.Y;
            if (MathF.Abs(step) < 1e-12f)
            {
                if (MathF.Abs(start) > h) return false;
                continue;
            }
            float enter = (-h - start) / step, leave = (h - start) / step;
            if (enter > leave) (enter, leave) = (leave, enter);
            t0 = MathF.Max(t0, enter);
            t1 = MathF.Min(t1, leave);
            if (t0 > t1) return false;
        }
        return true;
    }
}
