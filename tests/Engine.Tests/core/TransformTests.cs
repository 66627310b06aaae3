/*
 * Checks Transform's hierarchy, point conversion, aiming, sibling order and local matrix against
 * values worked out by hand or by a slower route. Tests that build GameObjects first open a
 * HeadlessHost, which is disposed when the test ends; the matrix test calls a static method and
 * needs none. Parent supplies a moved, turned and doubled frame, so an error in the order of
 * scale, turn and move shows in the numbers. Near compares positions and directions by distance,
 * while the matrix test compares exact bits.
 */
using System.Numerics;
using Aftermath.Engine;

namespace Engine.Tests.core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static Transform Parent()
    {
        // A 90° turn about y sends local z to world x and local x to world -z, which the expected
        // values below rely on.
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 5);
        parent.rotation = MathQ.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        return parent;
    }

    [Fact]
    public void SetParentKeepsTheWorldPoseOrTheLocalValues()
    {
        using var host = new HeadlessHost();
        var parent = Parent();
        var kept = new GameObject("kept").transform;
        kept.position = new Vector3(1, 2, 3);
        kept.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), kept.position);
        Near(Vector3.UnitZ, kept.forward);
        Near(Vector3.One, kept.lossyScale);

        var local = new GameObject("local").transform;
        local.position = new Vector3(1, 0, 0);
        local.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), local.localPosition);
        // Local (1, 0, 0) doubles to (2, 0, 0), turns to (0, 0, -2) and moves by (10, 0, 5) to
        // give (10, 0, 3).
        Near(new Vector3(10, 0, 3), local.position);
        Near(Vector3.UnitX, local.forward);
        // The parent cannot go under its own child, since that would close a loop in the
        // hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(local));
    }

    [Fact]
    public void TransformPointAndInverseTransformPointAreInverses()
    {
        using var host = new HeadlessHost();
        var child = new GameObject("child").transform;
        child.SetParent(Parent(), false);
        child.localPosition = new Vector3(0, 1, 0);
        child.localRotation = MathQ.Euler(30, 0, 10);
        // (0, 1, -1) doubles to (0, 2, -2), turns to (-2, 2, 0) and moves to (8, 2, 5).
        Near(new Vector3(8, 2, 5), child.parent!.TransformPoint(new Vector3(0, 1, -1)));
        foreach (var p in new[] { Vector3.Zero, new Vector3(1, -2, 3), new Vector3(-40, 7, 0.5f) })
            Near(p, child.InverseTransformPoint(child.TransformPoint(p)));
    }

    [Fact]
    public void LookAtTurnsForwardTowardsTheTarget()
    {
        using var host = new HeadlessHost();
        var eye = new GameObject("eye").transform;
        eye.position = new Vector3(0, 10, -10);
        eye.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), eye.forward);
        Assert.True(eye.up.Y > 0);
        // Looking at its own position gives no direction, so the earlier aim must stay and not
        // turn into NaN.
        eye.LookAt(eye.position);
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), eye.forward);
    }

    [Fact]
    public void SiblingIndicesFollowTheChildOrder()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        foreach (var t in new[] { a, b, c }) t.SetParent(parent);
        c.SetAsFirstSibling();
        // An index past the end is clamped to the last place: c, a, b becomes c, b, a.
        a.SetSiblingIndex(99);
        Assert.Equal(["c", "b", "a"], Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).name));
        Assert.Equal((0, 1, 2), (c.GetSiblingIndex(), b.GetSiblingIndex(), a.GetSiblingIndex()));
        Assert.Same(b, parent.Find("b"));
        Assert.Null(parent.Find("b/x"));
    }

    // A transform's own matrix is written out instead of multiplied from three: it must be the product to the bit, signs
    // of zero included, for any place, turn and scale (mirrored, flat, negative zero, huge, non-finite).
    [Fact]
    public void TheLocalMatrixIsTheProductOfScaleTurnAndMoveToTheBit()
    {
        var random = new Random(7);
        float[] special = [0f, -0f, 1f, -1f, 0.5f, -2.5f, 1e-30f, -1e-30f, 3e38f, float.PositiveInfinity, float.NaN];
        // About a third of the draws are special values, the rest lie within ±100; the fixed seed
        // repeats the same cases on each run.
        float Pick() => random.Next(3) == 0 ? special[random.Next(special.Length)] : (float)(random.NextDouble() * 200 - 100);
        for (int i = 0; i < 20000; i++)
        {
            var position = new Vector3(Pick(), Pick(), Pick());
            var scale = new Vector3(Pick(), Pick(), Pick());
            // A quarter of the turns are multiples of 90° about y, giving near-zero matrix terms;
            // in the others w = 1 keeps the length above zero before normalizing.
            var turn = random.Next(4) == 0
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Next(4) * MathF.PI / 2)
                : Quaternion.Normalize(new Quaternion(Pick() % 1, Pick() % 1, Pick() % 1, 1f));
            var expected = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(position);
            var actual = Transform.LocalMatrix(position, turn, scale);
            for (int row = 0; row < 4; row++)
                for (int column = 0; column < 4; column++)
                    Assert.True(BitConverter.SingleToInt32Bits(expected[row, column]) == BitConverter.SingleToInt32Bits(actual[row, column]),
                        $"M{row + 1}{column + 1}: {expected[row, column]} against {actual[row, column]} for {position} {turn} {scale}");
        }
    }
}
