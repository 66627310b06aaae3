using System.Numerics;
using Aftermath.Engine;
using Raylib_cs;
using Color = Aftermath.Engine.Color;

namespace Aftermath.App.Rendering;

/// <summary>
/// Gathers primitives of a pass, placed and coloured on the CPU, into a few large vertex buffers drawn with one
/// call each. A software OpenGL spends most of a frame setting up triangles on the calling thread, so the batch
/// leaves out the triangles that face away from the view before OpenGL sees them; placing a few dozen vertices in
/// C# costs far less. Placements whose scale mirrors get their triangles turned around, so one cull face suits all.
/// Works in Raylib space; allocates only while its buffers grow.
/// </summary>
internal sealed unsafe class VertexBatch : IDisposable
{
    // OpenGL's float type for vertex attributes.
    private const int GlFloat = 0x1406;

    /// <summary>Indices are 16 bits wide, so one buffer holds at most this many vertices.</summary>
    public const int PageVertices = ushort.MaxValue + 1;

    private static readonly int Stride = sizeof(BatchVertex);

    private readonly ShapeGeometry[] shapes;
    private readonly List<Page> pages = new();
    private int current;
    private Viewpoint viewpoint;
    private bool viewpointSet;
    private int[] remap = new int[256];
    private int remapStamp;

    public VertexBatch(ShapeGeometry[] shapes)
    {
        this.shapes = shapes;
        pages.Add(new Page());
    }

    /// <summary>
    /// Queues shape <paramref name="shape"/> placed by an engine local-to-world matrix, without the triangles that face
    /// away from the view current at the first shape queued since the last flush.
    /// </summary>
    public void Add(int shape, in Matrix4x4 localToWorld, Color color)
    {
        var geometry = shapes[shape];
        if (!viewpointSet)
        {
            viewpoint = Viewpoint.Of(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
            viewpointSet = true;
        }
        var page = pages[current];
        if (page.VertexCount + geometry.Positions.Length > PageVertices)
        {
            if (++current == pages.Count) pages.Add(new Page());
            page = pages[current];
        }
        page.Reserve(geometry.Positions.Length, geometry.Indices.Length);
        if (remap.Length < geometry.Positions.Length * 2)
        {
            remap = new int[geometry.Positions.Length * 2];
            remapStamp = 0;
        }
        var (vertices, indices) = Place(geometry, localToWorld, new Vector4(color.r, color.g, color.b, color.a), viewpoint,
            page.Vertices.AsSpan(page.VertexCount), page.Indices.AsSpan(page.IndexCount), page.VertexCount, remap, ref remapStamp);
        page.VertexCount += vertices;
        page.IndexCount += indices;
    }

    /// <summary>
    /// Writes the triangles of <paramref name="shape"/> that face <paramref name="viewpoint"/> (all of them for null),
    /// placed by an engine local-to-world matrix, into <paramref name="vertices"/> (Raylib space, only the corners
    /// those triangles use) and <paramref name="indices"/> (numbered from <paramref name="firstVertex"/>); returns how
    /// many of each it wrote. Facing is judged in the shape's own space against its triangles' planes, which gives
    /// the same answer as in the world (an affine placement keeps every point on its side of every face) for a few
    /// multiplications a triangle; OpenGL would drop those triangles itself, but a software renderer has done most of
    /// a triangle's work by then. Triangles seen edge-on are kept: they cover no pixels either way. Normals go
    /// through the cofactors of the placement, which is its inverse transpose up to a positive scale once the sign of
    /// a mirror is taken out; the lit shader normalises them per pixel, as it would the exact ones.
    /// <paramref name="remap"/> (at least two entries per shape vertex) and <paramref name="stamp"/> are scratch kept
    /// by the caller between calls.
    /// </summary>
    public static (int Vertices, int Indices) Place(ShapeGeometry shape, in Matrix4x4 localToWorld, Vector4 color, Viewpoint? viewpoint,
        Span<BatchVertex> vertices, Span<ushort> indices, int firstVertex, int[] remap, ref int stamp)
    {
        var m = Handedness.RowMatrix(localToWorld);
        var a = new Vector3(m.M11, m.M12, m.M13);
        var b = new Vector3(m.M21, m.M22, m.M23);
        var c = new Vector3(m.M31, m.M32, m.M33);
        var t = new Vector3(m.M41, m.M42, m.M43);
        var na = Vector3.Cross(b, c);
        var nb = Vector3.Cross(c, a);
        var nc = Vector3.Cross(a, b);
        float det = Vector3.Dot(a, na);
        bool mirrored = det < 0f;

        // The view in the shape's own space: world = l.X·a + l.Y·b + l.Z·c + t, so l = (e·na, e·nb, e·nc) / det.
        bool cull = viewpoint is not null && MathF.Abs(det) > 1e-12f;
        bool perspective = false;
        Vector3 view = default;
        if (cull)
        {
            var vp = viewpoint!.Value;
            perspective = vp.Perspective;
            var e = perspective ? vp.Eye - t : -vp.Forward;
            view = new Vector3(Vector3.Dot(e, na), Vector3.Dot(e, nb), Vector3.Dot(e, nc)) / det;
        }
        if (mirrored)
        {
            na = -na;
            nb = -nb;
            nc = -nc;
        }

        // A fresh stamp marks which corners are written in this call, so the remap never needs clearing.
        if (++stamp == int.MaxValue)
        {
            Array.Clear(remap);
            stamp = 1;
        }
        var positions = shape.Positions;
        var normals = shape.Normals;
        var source = shape.Indices;
        var planes = shape.Planes;
        int written = 0, kept = 0;
        for (int tri = 0; tri < planes.Length; tri++)
        {
            if (cull)
            {
                var plane = planes[tri];
                var normal = new Vector3(plane.X, plane.Y, plane.Z);
                var toView = perspective ? view - positions[source[tri * 3]] : view;
                float facing = Vector3.Dot(normal, toView);
                // Away only when clearly so, relative to the triangle's size and distance, so rounding never drops a sliver.
                if (facing < 0f && facing * facing > 1e-8f * normal.LengthSquared() * toView.LengthSquared()) continue;
            }
            for (int k = 0; k < 3; k++)
            {
                // A mirror turns the winding around: take the last two corners the other way round to turn it back.
                int corner = source[tri * 3 + (mirrored && k > 0 ? 3 - k : k)];
                int slot;
                if (remap[corner * 2] == stamp) slot = remap[corner * 2 + 1];
                else
                {
                    slot = written++;
                    remap[corner * 2] = stamp;
                    remap[corner * 2 + 1] = slot;
                    var p = positions[corner];
                    var n = normals[corner];
                    ref var v = ref vertices[slot];
                    v.Position = p.X * a + p.Y * b + p.Z * c + t;
                    v.Normal = n.X * na + n.Y * nb + n.Z * nc;
                    v.Color = color;
                }
                indices[kept++] = (ushort)(firstVertex + slot);
            }
        }
        return (written, kept);
    }

    /// <summary>Draws and clears everything queued with <paramref name="program"/> in the current 3D view.</summary>
    public void Flush(BatchProgram program)
    {
        viewpointSet = false;
        if (pages[0].IndexCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(program.Shader.Id);
        Rlgl.SetUniformMatrix(program.ViewProjection, viewProjection);
        for (int i = 0; i <= current; i++) pages[i].Draw(program);
        Rlgl.DisableShader();
        current = 0;
    }

    public void Dispose()
    {
        foreach (var page in pages) page.Dispose();
    }

    /// <summary>Where a view looks from, in Raylib space: its eye for a perspective projection, its direction for an orthographic one.</summary>
    public readonly record struct Viewpoint(Vector3 Eye, Vector3 Forward, bool Perspective)
    {
        /// <summary>The viewpoint of Raylib view and projection matrices (column vectors, as rlgl keeps them).</summary>
        public static Viewpoint Of(in Matrix4x4 view, in Matrix4x4 projection)
        {
            Matrix4x4.Invert(view, out var eyeToWorld);
            var eye = new Vector3(eyeToWorld.M14, eyeToWorld.M24, eyeToWorld.M34);
            var forward = -new Vector3(eyeToWorld.M13, eyeToWorld.M23, eyeToWorld.M33);
            // A perspective projection copies -z into w; an orthographic one keeps w at 1.
            return new Viewpoint(eye, forward, projection.M43 != 0f);
        }
    }

    /// <summary>One vertex buffer's worth of queued triangles and the GPU buffers they are drawn from.</summary>
    private sealed class Page : IDisposable
    {
        public BatchVertex[] Vertices = new BatchVertex[1024];
        public ushort[] Indices = new ushort[2048];
        public int VertexCount, IndexCount;
        private uint vertexArray, vertexBuffer, indexBuffer;
        private int vertexCapacity, indexCapacity;

        public void Reserve(int vertices, int indices)
        {
            if (VertexCount + vertices > Vertices.Length)
                Array.Resize(ref Vertices, Math.Min(PageVertices, Math.Max(VertexCount + vertices, Vertices.Length * 2)));
            if (IndexCount + indices > Indices.Length)
                Array.Resize(ref Indices, Math.Max(IndexCount + indices, Indices.Length * 2));
        }

        public void Draw(BatchProgram program)
        {
            if (IndexCount == 0)
            {
                VertexCount = 0;
                return;
            }
            if (vertexArray == 0) vertexArray = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vertexArray);
            fixed (BatchVertex* vertices = Vertices)
            {
                if (vertexCapacity < Vertices.Length)
                {
                    if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
                    vertexCapacity = Vertices.Length;
                    vertexBuffer = Rlgl.LoadVertexBuffer(vertices, vertexCapacity * Stride, true);
                }
                else
                {
                    Rlgl.EnableVertexBuffer(vertexBuffer);
                    Rlgl.UpdateVertexBuffer(vertexBuffer, vertices, VertexCount * Stride, 0);
                }
            }
            fixed (ushort* indices = Indices)
            {
                if (indexCapacity < Indices.Length)
                {
                    if (indexBuffer != 0) Rlgl.UnloadVertexBuffer(indexBuffer);
                    indexCapacity = Indices.Length;
                    indexBuffer = Rlgl.LoadVertexBufferElement(indices, indexCapacity * sizeof(ushort), true);
                }
                else Rlgl.UpdateVertexBufferElements(indexBuffer, indices, IndexCount * sizeof(ushort), 0);
            }
            Attribute(program.Position, 3, 0);
            Attribute(program.Normal, 3, 12);
            Attribute(program.Color, 4, 24);
            Rlgl.DrawVertexArrayElements(0, IndexCount, null);
            Rlgl.DisableVertexArray();
            VertexCount = IndexCount = 0;
        }

        private static void Attribute(int location, int components, int offset)
        {
            if (location < 0) return;
            Rlgl.EnableVertexAttribute((uint)location);
            Rlgl.SetVertexAttribute((uint)location, components, GlFloat, false, Stride, offset);
        }

        public void Dispose()
        {
            if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
            if (indexBuffer != 0) Rlgl.UnloadVertexBuffer(indexBuffer);
            if (vertexArray != 0) Rlgl.UnloadVertexArray(vertexArray);
            vertexBuffer = indexBuffer = vertexArray = 0;
        }
    }
}
