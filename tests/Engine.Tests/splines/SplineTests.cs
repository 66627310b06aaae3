/*
 * Checks that a Spline measures its length in world space and that positions and directions taken
 * by percentage are even along that length. Make builds a path from local points. Each test then
 * calls CalculateLength before it samples, after the points, type and any transform have been set.
 */
using System.Numerics;
using Aftermath.Engine;

namespace Engine.Tests.splines;

public class SplineTests
{
    /// <summary>
    /// Needs a living host for the GameObject. The points are local, so a test can move or scale
    /// the path afterwards.
    /// </summary>
    private static Spline Make(bool closed, SplineType type, params Vector3[] points)
    {
        var spline = new GameObject("path").AddComponent<Spline>();
        spline.points.AddRange(points);
        spline.closed = closed;
        spline.type = type;
        return spline;
    }

    [Theory]
    [InlineData(SplineType.CatmullRom)]
    [InlineData(SplineType.Linear)]
    public void StraightLineHasItsLengthAndEvenPercentages(SplineType type)
    {
        using var host = new HeadlessHost();
        // Uneven point spacing: a raw curve parameter would put 50% near x = 1, not at x = 5.
        var spline = Make(false, type, new(0, 0, 0), new(1, 0, 0), new(10, 0, 0));
        Assert.Equal(10f, spline.CalculateLength(), 3);
        Assert.Equal(10f, spline.Length, 3);
        foreach (var p in new[] { 0f, 0.25f, 0.5f, 0.9f, 1f })
        {
            Assert.Equal(10f * p, spline.GetPosition(p).X, 2);
            Assert.True(Vector3.Dot(Vector3.UnitX, spline.GetDirection(p)) > 0.9999f);
        }
        // Percentages outside 0 to 1 stop at the ends and do not extrapolate.
        Assert.Equal(0f, spline.GetPosition(-0.5f).X, 3);
        Assert.Equal(10f, spline.GetPosition(1.5f).X, 3);
    }

    [Fact]
    public void ClosedCurveFollowsItsTransformAndComesBackToItsStart()
    {
        using var host = new HeadlessHost();
        var circle = new Vector3[8];
        // Eight points on a unit circle, 45 degrees apart. The first is not repeated at the end,
        // because the closed flag joins the last to it.
        for (int i = 0; i < 8; i++) circle[i] = new Vector3(MathF.Cos(i * MathF.PI / 4f), 0, MathF.Sin(i * MathF.PI / 4f));
        var spline = Make(true, SplineType.CatmullRom, circle);
        spline.transform.position = new Vector3(0, 5, 0);
        spline.transform.localScale = new Vector3(2);
        float length = spline.CalculateLength();
        Assert.InRange(length, 2f * 2f * MathF.PI * 0.98f, 2f * 2f * MathF.PI * 1.02f); // near a circle of radius 2
        Assert.True(Vector3.Distance(new Vector3(2, 5, 0), spline.GetPosition(0f)) < 1e-4f);
        Assert.True(Vector3.Distance(spline.GetPosition(1f), spline.GetPosition(0f)) < 1e-3f);
        // A quarter of the way round is the local point (0, 0, 1), which the scale of 2 and the
        // offset turn into (0, 5, 2).
        Assert.True(Vector3.Distance(spline.GetPosition(0.25f), new Vector3(0, 5, 2)) < 0.02f);
        Assert.True(Vector3.Dot(spline.GetDirection(0f), Vector3.UnitZ) > 0.99f);
    }

    [Theory]
    [InlineData(SplineType.CatmullRom)]
    [InlineData(SplineType.Linear)]
    public void PercentagesAreEvenAlongTheWorldLengthUnderAScaleThatDiffersBetweenAxes(SplineType type)
    {
        using var host = new HeadlessHost();
        // An L: 4 along x, then 4 along z; stretched 3 times along z it is 4 + 12 long in the world.
        var spline = Make(false, type, new(0, 0, 0), new(4, 0, 0), new(4, 0, 4));
        spline.transform.localScale = new Vector3(1, 1, 3);
        float length = spline.CalculateLength();
        // The smooth curve does not keep to the two straight legs, so the exact 16 holds for the
        // linear type only.
        if (type == SplineType.Linear) Assert.Equal(16f, length, 3);
        const int steps = 64;
        var previous = spline.GetPosition(0f);
        for (int i = 1; i <= steps; i++)
        {
            var next = spline.GetPosition(i / (float)steps);
            // For the linear path each step is 16 / 64 = 0.25, and the corner at 4 falls exactly
            // on step 16. The 5 percent leaves room for chords that cut the bend of the curve.
            Assert.Equal(length / steps, Vector3.Distance(previous, next), length / steps * 0.05f);
            previous = next;
        }
    }

    [Fact]
    public void AClosedCurveHasOneDirectionAtItsSeamEvenOnATightTurn()
    {
        using var host = new HeadlessHost();
        // A thin triangle whose seam lies on its sharpest corner.
        var spline = Make(true, SplineType.CatmullRom, new(0, 0, 0), new(10, 0, 1), new(10, 0, -1));
        spline.CalculateLength();
        const float e = 1e-4f;
        // The chord from just before the end to just after the start gives the direction through
        // the seam. Directions taken from one side only would differ between 0 and 1 at so sharp a
        // corner.
        var across = Vector3.Normalize(spline.GetPosition(e) - spline.GetPosition(1f - e));
        Assert.True(MathQ.Angle(across, spline.GetDirection(0f)) < 0.05f, $"at 0: {MathQ.Angle(across, spline.GetDirection(0f))} degrees off");
        Assert.True(MathQ.Angle(across, spline.GetDirection(1f)) < 0.05f, $"at 1: {MathQ.Angle(across, spline.GetDirection(1f))} degrees off");
    }
}
