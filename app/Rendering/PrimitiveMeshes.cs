using System.Numerics;
using Aftermath.Engine;
using Raylib_cs;

namespace Aftermath.App.Rendering;

/// <summary>
/// One GPU mesh per primitive shape, built once. Sizes follow the engine's convention: a unit cube, a sphere 1 across,
/// a cylinder and a capsule 2 tall and 1 across, all centred on the origin, and a 10 by 10 plane facing up. Round
/// shapes are indexed and modestly divided: every vertex costs time on a software renderer, and the town is low-poly.
/// After the shapes comes a coarser sphere for particles (<see cref="ParticleSphere"/>).
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    private readonly Mesh[] meshes;

    public PrimitiveMeshes()
    {
        meshes = new Mesh[Enum.GetValues<PrimitiveType>().Length + 1];
        meshes[(int)PrimitiveType.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        meshes[(int)PrimitiveType.Sphere] = LatheMesh.Sphere(12, 7);
        meshes[(int)PrimitiveType.Cylinder] = LatheMesh.Cylinder(14);
        meshes[(int)PrimitiveType.Capsule] = LatheMesh.Capsule(14, 4);
        meshes[(int)PrimitiveType.Plane] = Raylib.GenMeshPlane(10f, 10f, 1, 1);
        meshes[ParticleSphere] = LatheMesh.Sphere(8, 5);
    }

    /// <summary>The index of the particles' sphere, after the primitive shapes.</summary>
    public static readonly int ParticleSphere = Enum.GetValues<PrimitiveType>().Length;

    public ref readonly Mesh this[PrimitiveType type] => ref meshes[(int)type];

    /// <summary>Every mesh by index: the primitive shapes in their enumeration's order, then the particles' sphere.</summary>
    public Mesh[] All => meshes;

    /// <summary>Half the size of the shape's box in its own space.</summary>
    public static Vector3 HalfSize(PrimitiveType type) => type switch
    {
        PrimitiveType.Cylinder or PrimitiveType.Capsule => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveType.Plane => new Vector3(5f, 0f, 5f),
        _ => new Vector3(0.5f),
    };

    public void Dispose()
    {
        foreach (var mesh in meshes) Raylib.UnloadMesh(mesh);
    }
}
