using System.Numerics;
using Raylib_cs;

namespace Aftermath.App.Rendering;

/// <summary>A shape's triangles in its own Raylib space, kept on the CPU so batches can place copies of it.</summary>
internal sealed class ShapeGeometry
{
    public ShapeGeometry(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        if (normals.Length != positions.Length) throw new ArgumentException("one normal per position is needed", nameof(normals));
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Planes = new Vector4[indices.Length / 3];
        for (int t = 0; t < Planes.Length; t++)
        {
            var p0 = positions[indices[t * 3]];
            var n = Vector3.Cross(positions[indices[t * 3 + 1]] - p0, positions[indices[t * 3 + 2]] - p0);
            Planes[t] = new Vector4(n, Vector3.Dot(n, p0));
        }
    }

    /// <summary>Each triangle's plane (outward normal as long as twice its area, and that normal's dot with its corners).</summary>
    public Vector4[] Planes { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    /// <summary>Counter-clockwise triangles seen from outside.</summary>
    public ushort[] Indices { get; }

    /// <summary>A copy of a mesh's CPU-side data (which Raylib keeps after uploading it).</summary>
    public static unsafe ShapeGeometry From(Mesh mesh)
    {
        var positions = mesh.VerticesAs<Vector3>().ToArray();
        var normals = mesh.NormalsAs<Vector3>().ToArray();
        ushort[] indices;
        if (mesh.Indices != null) indices = mesh.IndicesAs<ushort>().ToArray();
        else
        {
            indices = new ushort[mesh.VertexCount];
            for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)i;
        }
        return new ShapeGeometry(positions, normals, indices);
    }
}
