/*
 * Checks VertexBatch, which writes a shape's corners, moved by a placement, into vertex and index
 * arrays and can leave out the triangles that face away from a viewpoint. The tests share an
 * octahedron whose faces own their corners and normals, so a kept triangle can be traced to its
 * face, and the Placed helper, which runs VertexBatch.Place on fresh buffers. Placement is checked
 * first without a viewpoint; culling is then checked against listed faces and against a separate
 * judgement in world space. The last test reads a viewpoint back from Raylib-style matrices.
 */
using System.Numerics;
using Aftermath.App.Rendering;

namespace App.Tests.Rendering;

public class VertexBatchTests
{
    // A closed octahedron 2 across in its own Raylib space, counter-clockwise seen from outside; face f lies on the
    // side of (±1, ±1, ±1) with the signs of bits 0..2 of f (set = negative).
    private static ShapeGeometry Octahedron()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        for (int f = 0; f < 8; f++)
        {
            var s = new Vector3((f & 1) == 0 ? 1 : -1, (f & 2) == 0 ? 1 : -1, (f & 4) == 0 ? 1 : -1);
            Vector3 a = new(s.X, 0, 0), b = new(0, s.Y, 0), c = new(0, 0, s.Z);
            // Swaps two corners when the winding points inward. Face 0 has the cross product (1,
            // 1, 1), which agrees with its side, and stays; face 1 gets (1, -1, -1) against its
            // side (-1, 1, 1), a dot product of -3, and is swapped.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), s) < 0) (b, c) = (c, b);
            // Corners are repeated for each face instead of shared, giving 24 positions, so each
            // can carry the flat normal of its own face.
            foreach (var p in new[] { a, b, c })
            {
                indices.Add((ushort)positions.Count);
                positions.Add(p);
                normals.Add(Vector3.Normalize(s));
            }
        }
        return new ShapeGeometry(positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    /// <summary>
    /// The arrays are sized for the whole shape and cut down to the counts Place returns, so their
    /// lengths tell how much was kept. A null viewpoint keeps all the triangles. Indices start from
    /// firstVertex, while the vertices are written from the start of their own array.
    /// </summary>
    private static (BatchVertex[] Vertices, ushort[] Indices) Placed(ShapeGeometry shape, Matrix4x4 localToWorld, VertexBatch.Viewpoint? viewpoint = null, int firstVertex = 0)
    {
        var vertices = new BatchVertex[shape.Positions.Length];
        var indices = new ushort[shape.Indices.Length];
        int stamp = 0;
        var (vertexCount, indexCount) = VertexBatch.Place(shape, localToWorld, new Vector4(0.2f, 0.4f, 0.6f, 1f), viewpoint,
            vertices, indices, firstVertex, new int[shape.Positions.Length * 2], ref stamp);
        return (vertices[..vertexCount], indices[..indexCount]);
    }

    /// <summary>
    /// The sign of the determinant decides whether winding turns over. The first two placements
    /// keep it (1 and 3). The last two reverse it: "mirrored" has -1, and the final product is a
    /// scale of (-1.5, -2, -0.5), three negated axes, with -1.5.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "moved", Matrix4x4.CreateTranslation(3, -2, 7) },
        { "turned and stretched", Matrix4x4.CreateScale(2, 0.5f, 3) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f) * Matrix4x4.CreateTranslation(1, 2, 3) },
        { "mirrored", Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(0, 1, -4) },
        { "mirrored twice over", Matrix4x4.CreateScale(-1.5f, 2, -0.5f) * Matrix4x4.CreateScale(1, -1, 1) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void PlacesLikeTheModelMatrixWithOutwardNormalsAndMatchingWinding(string name, Matrix4x4 localToWorld)
    {
        _ = name;
        var shape = Octahedron();
        // A base of 100 shows that the indices are offset, which is why 100 is taken off again
        // wherever they look up a vertex below.
        var (vertices, indices) = Placed(shape, localToWorld, firstVertex: 100);
        // The model matrix is laid out for column vectors, while Vector3.Transform multiplies row
        // vectors, so it is transposed before use here.
        var model = Matrix4x4.Transpose(Handedness.ModelMatrix(localToWorld));
        var centre = Vector3.Transform(Vector3.Zero, model);

        Assert.Equal(shape.Positions.Length, vertices.Length);
        Assert.Equal(shape.Indices.Length, indices.Length);
        // Every placed corner is one of the shape's corners moved by the model matrix.
        var expectedCorners = shape.Positions.Select(p => Vector3.Transform(p, model)).ToArray();
        foreach (var v in vertices)
        {
            Assert.Contains(expectedCorners, e => Vector3.Distance(e, v.Position) < 1e-4f);
            Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 1f), v.Color);
        }
        for (int t = 0; t < indices.Length; t += 3)
        {
            Assert.All(indices.AsSpan(t, 3).ToArray(), i => Assert.InRange(i, 100, 100 + vertices.Length - 1));
            var a = vertices[indices[t] - 100];
            var b = vertices[indices[t + 1] - 100];
            var c = vertices[indices[t + 2] - 100];
            var winding = Vector3.Cross(b.Position - a.Position, c.Position - a.Position);
            // The shape is convex around its centre, so the line from the centre to a triangle's
            // middle points outward under any of the placements.
            var outward = (a.Position + b.Position + c.Position) / 3f - centre;
            // Counter-clockwise from outside, and the shading normal agrees with the face.
            Assert.True(Vector3.Dot(winding, outward) > 0f, $"triangle {t / 3} winds inward");
            Assert.True(Vector3.Dot(Vector3.Normalize(a.Normal), Vector3.Normalize(winding)) > 0.999f, $"triangle {t / 3}'s normal is off its face");
        }
    }

    // Views of the octahedron at the origin; faces kept by index (see Octahedron).
    [Theory]
    [InlineData("from far along +z", true, 0f, 0f, 10f, new[] { 0, 1, 2, 3 })]
    [InlineData("from a corner", true, 10f, 10f, 10f, new[] { 0, 1, 2, 4 })]
    [InlineData("at the top corner, edge-on to the faces through it", true, 0f, 1f, 0f, new[] { 0, 1, 4, 5 })]
    [InlineData("orthographic along -y", false, 0f, 10f, 0f, new[] { 0, 1, 4, 5 })]
    public void LeavesOutTheTrianglesFacingAwayAndTheCornersOnlyTheyUse(string name, bool perspective, float x, float y, float z, int[] faces)
    {
        _ = name;
        var eye = new Vector3(x, y, z);
        // The viewpoint looks at the origin. A face with signs s lies in the plane s · p = 1, so
        // an eye in perspective sees it when s · eye is at least 1. From (10, 10, 10), face 1
        // gives 10 and is kept, while face 3 gives -10 and is dropped. At (0, 1, 0), faces 0, 1, 4
        // and 5 give exactly 1: edge-on, and kept.
        var (vertices, indices) = Placed(Octahedron(), Matrix4x4.Identity, new VertexBatch.Viewpoint(eye, Vector3.Normalize(-eye), perspective));

        // The octahedron's faces have corners of their own, so each kept face brings its three corners.
        Assert.Equal(faces.Length * 3, vertices.Length);
        var keptFaces = new List<int>();
        for (int t = 0; t < indices.Length; t += 3)
        {
            var normal = Vector3.Normalize(vertices[indices[t]].Normal);
            // Rebuilds the face number from the signs of the normal, which the identity placement
            // leaves alone: signs (-, +, -) give 1 | 4 = 5.
            keptFaces.Add((normal.X < 0 ? 1 : 0) | (normal.Y < 0 ? 2 : 0) | (normal.Z < 0 ? 4 : 0));
        }
        // The order is compared too, so kept triangles must stay in the order of the shape.
        Assert.Equal(faces, keptFaces);
    }

    // Judging faces in the shape's own space must agree with judging the placed triangles in the world.
    [Theory]
    [MemberData(nameof(Placements))]
    public void KeepsTheSameTrianglesAsAJudgementInTheWorld(string name, Matrix4x4 localToWorld)
    {
        _ = name;
        var shape = Octahedron();
        foreach (var (eye, perspective) in new[] { (new Vector3(6, 5, 9), true), (new Vector3(-8, 1, -3), true), (new Vector3(1, 3, -2), false) })
        {
            var viewpoint = new VertexBatch.Viewpoint(eye, Vector3.Normalize(-eye), perspective);
            // Placed without a viewpoint, this gives the full set of triangles for the test to
            // judge by itself.
            var (all, allIndices) = Placed(shape, localToWorld);
            var expected = new List<Vector3>();
            for (int t = 0; t < allIndices.Length; t += 3)
            {
                Vector3 a = all[allIndices[t]].Position, b = all[allIndices[t + 1]].Position, c = all[allIndices[t + 2]].Position;
                // Any corner will do for the direction to the eye, since moving within the
                // triangle's plane does not change the dot product with its normal. An
                // orthographic view has one direction for all triangles.
                var toEye = perspective ? eye - a : -viewpoint.Forward;
                // Left at its full length, so the tolerance below is multiplied by both lengths
                // and amounts to a cosine of -1e-4 whatever the triangle's size.
                var normal = Vector3.Cross(b - a, c - a);
                // Edge-on (to rounding) counts as facing.
                if (Vector3.Dot(normal, toEye) >= -1e-4f * normal.Length() * toEye.Length()) expected.Add((a + b + c) / 3f);
            }

            var (vertices, indices) = Placed(shape, localToWorld, viewpoint);

            var kept = new List<Vector3>();
            for (int t = 0; t < indices.Length; t += 3)
                kept.Add((vertices[indices[t]].Position + vertices[indices[t + 1]].Position + vertices[indices[t + 2]].Position) / 3f);
            Assert.Equal(expected.Count, kept.Count);
            // Triangles are matched by their middles and by position in the list, so both lists
            // must follow the shape's order.
            for (int i = 0; i < kept.Count; i++) Assert.True(Vector3.Distance(expected[i], kept[i]) < 1e-4f, $"{name}, eye {eye}: triangle {i}");
        }
    }

    [Fact]
    public void ReadsTheViewpointFromRaylibMatrices()
    {
        var eye = new Vector3(3, 4, 5);
        // Raylib keeps column-vector matrices in the fields System.Numerics uses for row vectors: the transposes.
        var view = Matrix4x4.Transpose(Matrix4x4.CreateLookAt(eye, new Vector3(1, 0, 1), Vector3.UnitY));
        var perspective = Matrix4x4.Transpose(Matrix4x4.CreatePerspectiveFieldOfView(1f, 0.6f, 0.1f, 100f));
        var orthographic = Matrix4x4.Transpose(Matrix4x4.CreateOrthographic(10f, 10f, 0.1f, 100f));

        var seen = VertexBatch.Viewpoint.Of(view, perspective);
        Assert.True(Vector3.Distance(eye, seen.Eye) < 1e-4f);
        // The target minus the eye is (1, 0, 1) - (3, 4, 5) = (-2, -4, -4).
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-2, -4, -4)), seen.Forward) < 1e-4f);
        Assert.True(seen.Perspective);
        // The view is the same as before, so the changed answer comes from the projection matrix
        // alone.
        Assert.False(VertexBatch.Viewpoint.Of(view, orthographic).Perspective);
    }
}
