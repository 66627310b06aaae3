using System.Numerics;
using Aftermath.Engine;
using Raylib_cs;

namespace Aftermath.App.Rendering;

/// <summary>
/// One GPU mesh per primitive shape, built once. Sizes follow the engine's convention: a unit cube, a sphere 1 across,
/// a cylinder and a capsule 2 tall and 1 across, all centred on the origin, and a 10 by 10 plane facing up. Round
/// shapes are indexed and modestly divided: every vertex costs time on a software renderer, and the town is low-poly.
/// After the shapes come a sphere for particles (<see cref="ParticleSphere"/>) and coarser round shapes for things
/// that cover few pixels or only cast a shadow (<see cref="Coarse"/>).
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    private static readonly int ShapeCount = Enum.GetValues<PrimitiveType>().Length;

    /// <summary>The index of the particles' sphere, after the primitive shapes.</summary>
    public static readonly int ParticleSphere = ShapeCount;

    private static readonly int CoarseSphere = ShapeCount + 1, CoarseCylinder = ShapeCount + 2, CoarseCapsule = ShapeCount + 3;

    /// <summary>How many meshes there are (see <see cref="All"/>).</summary>
    public static readonly int Count = ShapeCount + 4;

    private readonly Mesh[] meshes;

    public PrimitiveMeshes()
    {
        meshes = new Mesh[Count];
        meshes[(int)PrimitiveType.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        meshes[(int)PrimitiveType.Sphere] = LatheMesh.Sphere(12, 7);
        meshes[(int)PrimitiveType.Cylinder] = LatheMesh.Cylinder(14);
        meshes[(int)PrimitiveType.Capsule] = LatheMesh.Capsule(14, 4);
        meshes[(int)PrimitiveType.Plane] = Raylib.GenMeshPlane(10f, 10f, 1, 1);
        meshes[ParticleSphere] = LatheMesh.Sphere(6, 4);
        meshes[CoarseSphere] = LatheMesh.Sphere(8, 5);
        meshes[CoarseCylinder] = LatheMesh.Cylinder(8);
        meshes[CoarseCapsule] = LatheMesh.Capsule(8, 3);
    }

    public ref readonly Mesh this[PrimitiveType type] => ref meshes[(int)type];

    /// <summary>
    /// Every mesh by index: the primitive shapes in their enumeration's order, the particles' sphere, then the coarse
    /// sphere, cylinder and capsule.
    /// </summary>
    public Mesh[] All => meshes;

    /// <summary>The index of the coarse version of a shape; shapes with nothing to spare keep their own.</summary>
    public static int Coarse(PrimitiveType type) => type switch
    {
        PrimitiveType.Sphere => CoarseSphere,
        PrimitiveType.Cylinder => CoarseCylinder,
        PrimitiveType.Capsule => CoarseCapsule,
        _ => (int)type,
    };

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
