using System.Numerics;
using Aftermath.Engine;
using Raylib_cs;

namespace Aftermath.App.Rendering;

/// <summary>
/// One GPU mesh per primitive shape, built once. Sizes follow the engine's convention: a unit cube, a sphere 1 across,
/// a cylinder and a capsule 2 tall and 1 across, all centred on the origin, and a 10 by 10 plane facing up. Round
/// shapes are indexed and divided by how large they show (<see cref="ForSize"/>): every triangle costs time on a
/// software renderer, and a shape a few pixels across looks the same with a handful of sides as with a dozen. After
/// the shapes come their coarser versions and the particles' spheres (<see cref="ForParticle"/>).
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    /// <summary>
    /// Round shapes whose bounding radius covers fewer pixels than these take the coarse and the tiny version. A
    /// polygon of n sides strays r·(1 - cos(π/n)) from its circle; the tiers keep that under about a pixel and a half.
    /// </summary>
    public const float CoarseBelowPixels = 24f, TinyBelowPixels = 10f;

    /// <summary>Particles whose radius covers fewer pixels than these take the smaller and the smallest sphere.</summary>
    public const float SmallParticleBelowPixels = 8f, SpeckBelowPixels = 5f;

    private static readonly int ShapeCount = Enum.GetValues<PrimitiveType>().Length;

    private static readonly int ParticleSphere = ShapeCount, SpeckSphere = ShapeCount + 1;
    private static readonly int CoarseSphere = ShapeCount + 2, CoarseCylinder = ShapeCount + 3, CoarseCapsule = ShapeCount + 4;
    private static readonly int TinySphere = ParticleSphere, TinyCylinder = ShapeCount + 5, TinyCapsule = ShapeCount + 6;
    private static readonly int SmallParticleSphere = ShapeCount + 7;

    /// <summary>How many meshes there are (see <see cref="All"/>).</summary>
    public static readonly int Count = ShapeCount + 8;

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
        meshes[SpeckSphere] = LatheMesh.Sphere(4, 3);
        meshes[CoarseSphere] = LatheMesh.Sphere(8, 5);
        meshes[CoarseCylinder] = LatheMesh.Cylinder(8);
        meshes[CoarseCapsule] = LatheMesh.Capsule(8, 3);
        meshes[TinyCylinder] = LatheMesh.Cylinder(6);
        meshes[TinyCapsule] = LatheMesh.Capsule(6, 2);
        meshes[SmallParticleSphere] = LatheMesh.Sphere(5, 3);
        Shapes = Array.ConvertAll(meshes, ShapeGeometry.From);
    }

    public ref readonly Mesh this[PrimitiveType type] => ref meshes[(int)type];

    /// <summary>Every mesh by index: the primitive shapes in their enumeration's order, then their other versions.</summary>
    public Mesh[] All => meshes;

    /// <summary>The CPU copies of <see cref="All"/>, by the same index.</summary>
    public ShapeGeometry[] Shapes { get; }

    /// <summary>The index of the version of a shape for a bounding radius of <paramref name="pixels"/> pixels on screen (or texels in a shadow map).</summary>
    public static int ForSize(PrimitiveType type, float pixels)
    {
        if (pixels >= CoarseBelowPixels) return (int)type;
        bool tiny = pixels < TinyBelowPixels;
        return type switch
        {
            PrimitiveType.Sphere => tiny ? TinySphere : CoarseSphere,
            PrimitiveType.Cylinder => tiny ? TinyCylinder : CoarseCylinder,
            PrimitiveType.Capsule => tiny ? TinyCapsule : CoarseCapsule,
            _ => (int)type,
        };
    }

    /// <summary>The index of the sphere for a particle whose radius covers <paramref name="pixels"/> pixels.</summary>
    public static int ForParticle(float pixels)
        => pixels < SpeckBelowPixels ? SpeckSphere : pixels < SmallParticleBelowPixels ? SmallParticleSphere : ParticleSphere;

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
