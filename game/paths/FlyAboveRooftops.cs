using System.Numerics;
using Aftermath.Engine;

/// <summary>
/// Lifts or lowers a flight path so that its lowest point passes <see cref="clearance"/> above the highest roof of the
/// scene, the rebuilt town included. A flyer drawn between the camera and the town hides less of it the lower it
/// goes, but must never cut through a building; the towns differ in height, so the path finds its own.
/// Anything that itself flies a path (birds, the helicopter) is no roof.
/// </summary>
public sealed class FlyAboveRooftops : MonoBehaviour
{
    public float clearance = 3f;

    /// <summary>The highest roof found at creation, in world units; negative infinity in an empty scene.</summary>
    public float HighestRoof { get; private set; } = float.NegativeInfinity;

    protected override void Awake()
    {
        var spline = GetComponent<Spline>();
        if (spline == null || spline.points.Count == 0) return;
        HighestRoof = FindHighestRoof();
        if (float.IsNegativeInfinity(HighestRoof)) return;
        float lowest = float.PositiveInfinity;
        foreach (var point in spline.points) lowest = MathF.Min(lowest, transform.TransformPoint(point).Y);
        var t = transform;
        t.position += new Vector3(0f, HighestRoof + clearance - lowest, 0f);
        spline.CalculateLength();
    }

    private static float FindHighestRoof()
    {
        float highest = float.NegativeInfinity;
        foreach (var renderer in FindObjectsOfType<MeshRenderer>(includeInactive: true))
        {
            if (renderer.primitive == PrimitiveType.Plane) continue;
            float top = Top(renderer);
            // Whether it flies is asked only of what would be the new highest: a walk up its parents for each shape
            // of the town was most of this search.
            if (top <= highest || renderer.GetComponentInParent<SplineFollower>(includeInactive: true) != null) continue;
            highest = top;
        }
        return highest;
    }

    // The highest corner of the shape's box (the cylinder and capsule stand 2 tall, the cube and sphere 1): the
    // height of the box's centre plus each axis's half-length times how far that axis rises.
    private static float Top(MeshRenderer renderer)
    {
        float halfHeight = renderer.primitive is PrimitiveType.Cylinder or PrimitiveType.Capsule ? 1f : 0.5f;
        var world = renderer.transform.localToWorldMatrix;
        return world.M42 + 0.5f * MathF.Abs(world.M12) + halfHeight * MathF.Abs(world.M22) + 0.5f * MathF.Abs(world.M32);
    }
}
