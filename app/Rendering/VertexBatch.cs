using System.Numerics;
using Aftermath.Engine;
using Raylib_cs;
using Color = Aftermath.Engine.Color;

namespace Aftermath.App.Rendering;

/// <summary>
/// Gathers primitives of a pass, placed and coloured on the CPU, into a few large vertex buffers drawn with one
/// call each. A software OpenGL pays a fixed price per draw call and per instance that a town of a thousand boxes
/// cannot afford one by one, while placing a few dozen vertices in C# costs next to nothing. Placements whose scale
/// mirrors get their triangles turned around, so one cull face suits all. Works in Raylib space; allocates only
/// while its buffers grow.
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

    public VertexBatch(ShapeGeometry[] shapes)
    {
        this.shapes = shapes;
        pages.Add(new Page());
    }

    /// <summary>Queues shape <paramref name="shape"/> placed by an engine local-to-world matrix.</summary>
    public void Add(int shape, in Matrix4x4 localToWorld, Color color)
    {
        var geometry = shapes[shape];
        var page = pages[current];
        if (page.VertexCount + geometry.Positions.Length > PageVertices)
        {
            if (++current == pages.Count) pages.Add(new Page());
            page = pages[current];
        }
        page.Reserve(geometry.Positions.Length, geometry.Indices.Length);
        Place(geometry, localToWorld, new Vector4(color.r, color.g, color.b, color.a),
            page.Vertices.AsSpan(page.VertexCount), page.Indices.AsSpan(page.IndexCount), page.VertexCount);
        page.VertexCount += geometry.Positions.Length;
        page.IndexCount += geometry.Indices.Length;
    }

    /// <summary>
    /// Writes <paramref name="shape"/> placed by an engine local-to-world matrix into <paramref name="vertices"/> (Raylib
    /// space) and its triangles, numbered from <paramref name="firstVertex"/>, into <paramref name="indices"/>. Normals
    /// go through the cofactors of the placement, which is its inverse transpose up to a positive scale once the sign
    /// of a mirror is taken out; the lit shader normalises them per pixel, as it would the exact ones.
    /// </summary>
    public static void Place(ShapeGeometry shape, in Matrix4x4 localToWorld, Vector4 color, Span<BatchVertex> vertices, Span<ushort> indices, int firstVertex)
    {
        var m = Handedness.RowMatrix(localToWorld);
        var a = new Vector3(m.M11, m.M12, m.M13);
        var b = new Vector3(m.M21, m.M22, m.M23);
        var c = new Vector3(m.M31, m.M32, m.M33);
        var t = new Vector3(m.M41, m.M42, m.M43);
        var na = Vector3.Cross(b, c);
        float det = Vector3.Dot(a, na);
        bool mirrored = det < 0f;
        if (mirrored) na = -na;
        var nb = Vector3.Cross(c, a) * (mirrored ? -1f : 1f);
        var nc = Vector3.Cross(a, b) * (mirrored ? -1f : 1f);

        var positions = shape.Positions;
        var normals = shape.Normals;
        vertices = vertices[..positions.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = positions[i];
            var n = normals[i];
            ref var v = ref vertices[i];
            v.Position = p.X * a + p.Y * b + p.Z * c + t;
            v.Normal = n.X * na + n.Y * nb + n.Z * nc;
            v.Color = color;
        }

        var source = shape.Indices;
        indices = indices[..source.Length];
        int first = firstVertex;
        if (!mirrored)
        {
            for (int i = 0; i < source.Length; i++) indices[i] = (ushort)(source[i] + first);
            return;
        }
        // A mirror turns the winding around: swap two corners of every triangle to turn it back.
        for (int i = 0; i + 2 < source.Length; i += 3)
        {
            indices[i] = (ushort)(source[i] + first);
            indices[i + 1] = (ushort)(source[i + 2] + first);
            indices[i + 2] = (ushort)(source[i + 1] + first);
        }
    }

    /// <summary>Draws and clears everything queued with <paramref name="program"/> in the current 3D view.</summary>
    public void Flush(BatchProgram program)
    {
        if (pages[0].IndexCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var viewpoint = Viewpoint.Of(view, projection);
        var viewProjection = Raymath.MatrixMultiply(view, projection);
        Rlgl.EnableShader(program.Shader.Id);
        Rlgl.SetUniformMatrix(program.ViewProjection, viewProjection);
        for (int i = 0; i <= current; i++) pages[i].Draw(program, viewpoint);
        Rlgl.DisableShader();
        current = 0;
    }

    /// <summary>
    /// Keeps the triangles of <paramref name="indices"/> that face the viewpoint, moved to the front in their order,
    /// and returns how many indices that leaves. OpenGL would drop the others itself, but a software renderer has done
    /// most of a triangle's work by the time it finds it facing away; here the test costs a few multiplications.
    /// Triangles seen edge-on are kept: they cover no pixels either way.
    /// </summary>
    public static int KeepFacing(ReadOnlySpan<BatchVertex> vertices, Span<ushort> indices, in Viewpoint viewpoint)
    {
        int kept = 0;
        var eye = viewpoint.Eye;
        var forward = viewpoint.Forward;
        bool perspective = viewpoint.Perspective;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            ushort i0 = indices[i], i1 = indices[i + 1], i2 = indices[i + 2];
            var p0 = vertices[i0].Position;
            var normal = Vector3.Cross(vertices[i1].Position - p0, vertices[i2].Position - p0);
            var toEye = perspective ? eye - p0 : -forward;
            float facing = Vector3.Dot(normal, toEye);
            // Away only when clearly so, relative to the triangle's size and distance, so rounding never drops a sliver.
            if (facing < 0f && facing * facing > 1e-8f * normal.LengthSquared() * toEye.LengthSquared()) continue;
            indices[kept] = i0;
            indices[kept + 1] = i1;
            indices[kept + 2] = i2;
            kept += 3;
        }
        return kept;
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

        public void Draw(BatchProgram program, in Viewpoint viewpoint)
        {
            IndexCount = KeepFacing(Vertices.AsSpan(0, VertexCount), Indices.AsSpan(0, IndexCount), viewpoint);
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
