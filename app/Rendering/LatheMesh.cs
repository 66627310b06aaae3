using System.Numerics;
using Raylib_cs;

namespace Aftermath.App.Rendering;

/// <summary>
/// Builds round meshes (sphere, cylinder, capsule) by turning a profile around the y axis. A profile point is a radius,
/// a height and the outward normal in the (radius, height) plane; repeating a point with another normal makes a crease.
/// </summary>
internal static class LatheMesh
{
    /// <summary>A closed cylinder 2 units tall and 1 across, centred on the origin.</summary>
    public static Mesh Cylinder(int slices) => Build(
        [
            (0f, -1f, new Vector2(0, -1)), (0.5f, -1f, new Vector2(0, -1)),
            (0.5f, -1f, new Vector2(1, 0)), (0.5f, 1f, new Vector2(1, 0)),
            (0.5f, 1f, new Vector2(0, 1)), (0f, 1f, new Vector2(0, 1)),
        ],
        slices);

    /// <summary>A sphere 1 across, centred on the origin, with <paramref name="rings"/> bands from pole to pole.</summary>
    public static Mesh Sphere(int slices, int rings)
    {
        var profile = new List<(float, float, Vector2)>();
        for (int k = 0; k <= rings; k++)
        {
            float phi = ((float)k / rings - 0.5f) * MathF.PI;
            var normal = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            profile.Add((0.5f * normal.X, 0.5f * normal.Y, normal));
        }
        return Build(profile, slices);
    }

    /// <summary>A capsule 2 units tall and 1 across: two half spheres of radius 0.5 joined by a straight side.</summary>
    public static Mesh Capsule(int slices, int ringsPerCap)
    {
        var profile = new List<(float, float, Vector2)>();
        for (int cap = 0; cap < 2; cap++)
        {
            float centre = cap == 0 ? -0.5f : 0.5f;
            for (int k = 0; k <= ringsPerCap; k++)
            {
                float phi = (cap - 1 + (float)k / ringsPerCap) * MathF.PI / 2f;
                var normal = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
                profile.Add((0.5f * normal.X, centre + 0.5f * normal.Y, normal));
            }
        }
        return Build(profile, slices);
    }

    private static unsafe Mesh Build(IReadOnlyList<(float Radius, float Y, Vector2 Normal)> profile, int slices)
    {
        int columns = slices + 1;
        var rows = new List<int>();
        for (int i = 0; i + 1 < profile.Count; i++)
            if (profile[i].Radius != profile[i + 1].Radius || profile[i].Y != profile[i + 1].Y) rows.Add(i);
        // A band that starts or ends on the axis is a fan: one triangle per slice, not a quad with a degenerate half.
        int triangles = 0;
        foreach (int i in rows) triangles += OnAxis(profile[i].Radius) || OnAxis(profile[i + 1].Radius) ? slices : slices * 2;
        var mesh = new Mesh(profile.Count * columns, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < profile.Count; i++)
        {
            var (radius, y, n) = profile[i];
            for (int j = 0; j < columns; j++)
            {
                float angle = MathF.Tau * j / slices;
                float c = MathF.Cos(angle), s = MathF.Sin(angle);
                int v = i * columns + j;
                positions[v] = new Vector3(radius * c, y, radius * s);
                normals[v] = new Vector3(n.X * c, n.Y, n.X * s);
                uvs[v] = new Vector2((float)j / slices, (float)i / (profile.Count - 1));
            }
        }
        // Counter-clockwise seen from outside: with the profile rising and the angle turning from +x toward +z,
        // (a, c, b) and (b, c, d) have outward cross products in Raylib's right-handed space.
        var indices = mesh.IndicesAs<ushort>();
        int t = 0;
        foreach (int i in rows)
        {
            for (int j = 0; j < slices; j++)
            {
                ushort a = (ushort)(i * columns + j), b = (ushort)(a + 1), c = (ushort)(a + columns), d = (ushort)(c + 1);
                if (!OnAxis(profile[i].Radius)) { indices[t++] = a; indices[t++] = c; indices[t++] = b; }
                if (!OnAxis(profile[i + 1].Radius)) { indices[t++] = b; indices[t++] = c; indices[t++] = d; }
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    // The poles of round profiles come out of cos(±90°) a hair away from zero.
    private static bool OnAxis(float radius) => MathF.Abs(radius) < 1e-5f;
}
