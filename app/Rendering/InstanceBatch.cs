using System.Numerics;
using System.Runtime.InteropServices;
using Aftermath.Engine;
using Raylib_cs;
using Color = Aftermath.Engine.Color;

namespace Aftermath.App.Rendering;

/// <summary>
/// Gathers primitives of a pass and draws each shape with one instanced call: the software OpenGL of a desktop
/// without a graphics card pays a fixed price per draw call that a town of a thousand boxes cannot afford one by
/// one. Placements whose scale mirrors go in a separate run drawn with the other face culled, so their outside
/// still shows. Works in Raylib space; allocates only while its lists grow.
/// </summary>
internal sealed unsafe class InstanceBatch : IDisposable
{
    // Raylib's values for the face to cull, and OpenGL's float type for vertex attributes.
    private const int CullFront = 0, CullBack = 1;
    private const int GlFloat = 0x1406;

    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        /// <summary>The placement's columns, as a mat4 vertex attribute reads them.</summary>
        public Matrix4x4 Columns;
        public Vector4 Tint;
    }

    private static readonly int Stride = sizeof(Instance);

    private readonly List<Instance>[] runs;
    private Instance[] upload = new Instance[256];
    private uint buffer;
    private int bufferCapacity;

    public InstanceBatch(int meshCount)
    {
        // One run per mesh and facing: even slots keep their winding, odd ones are mirrored.
        runs = new List<Instance>[meshCount * 2];
        for (int i = 0; i < runs.Length; i++) runs[i] = new List<Instance>();
    }

    public bool IsEmpty
    {
        get
        {
            for (int i = 0; i < runs.Length; i++) if (runs[i].Count > 0) return false;
            return true;
        }
    }

    /// <summary>Queues mesh <paramref name="mesh"/> placed by an engine local-to-world matrix.</summary>
    public void Add(int mesh, in Matrix4x4 localToWorld, Color color)
    {
        var model = Handedness.ModelMatrix(localToWorld);
        bool mirrored = Determinant3(localToWorld) < 0f;
        runs[mesh * 2 + (mirrored ? 1 : 0)].Add(new Instance
        {
            Columns = Matrix4x4.Transpose(model),
            Tint = new Vector4(color.r, color.g, color.b, color.a),
        });
    }

    /// <summary>Draws and clears every queued run with <paramref name="program"/> in the current 3D view.</summary>
    public void Flush(InstancedProgram program, Mesh[] meshes)
    {
        int total = 0;
        for (int i = 0; i < runs.Length; i++) total += runs[i].Count;
        if (total == 0) return;
        if (upload.Length < total) upload = new Instance[Math.Max(total, upload.Length * 2)];
        int at = 0;
        for (int i = 0; i < runs.Length; i++)
        {
            CollectionsMarshal.AsSpan(runs[i]).CopyTo(upload.AsSpan(at));
            at += runs[i].Count;
        }
        Rlgl.DrawRenderBatchActive();
        Upload(total);

        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(program.Shader.Id);
        Rlgl.SetUniformMatrix(program.ViewProjection, viewProjection);
        int first = 0;
        for (int i = 0; i < runs.Length; i++)
        {
            int count = runs[i].Count;
            if (count == 0) continue;
            bool mirrored = (i & 1) == 1;
            if (mirrored) Rlgl.SetCullFace(CullFront);
            Draw(meshes[i / 2], program, first, count);
            if (mirrored) Rlgl.SetCullFace(CullBack);
            first += count;
            runs[i].Clear();
        }
        Rlgl.DisableShader();
    }

    private void Upload(int count)
    {
        int bytes = count * Stride;
        fixed (Instance* data = upload)
        {
            if (bufferCapacity < bytes)
            {
                if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
                bufferCapacity = upload.Length * Stride;
                buffer = Rlgl.LoadVertexBuffer(data, bufferCapacity, true);
            }
            else Rlgl.UpdateVertexBuffer(buffer, data, bytes, 0);
        }
    }

    private void Draw(in Mesh mesh, InstancedProgram program, int first, int count)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(buffer);
        int offset = first * Stride;
        for (uint c = 0; c < 4; c++) Attribute(program.Transform + c, 4, offset + (int)c * 16);
        if (program.Tint >= 0) Attribute((uint)program.Tint, 4, offset + 64);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        // The attributes live in the mesh's vertex array: leave it as single draws expect it.
        for (uint c = 0; c < 4; c++) Rlgl.DisableVertexAttribute(program.Transform + c);
        if (program.Tint >= 0) Rlgl.DisableVertexAttribute((uint)program.Tint);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(uint location, int components, int offset)
    {
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttribute(location, components, GlFloat, false, Stride, offset);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    private static float Determinant3(in Matrix4x4 m)
        => m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
    }
}
