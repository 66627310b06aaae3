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
            if (renderer.primitive == PrimitiveType.Plane || renderer.GetComponentInParent<SplineFollower>(includeInactive: true) != null) continue;
            highest = MathF.Max(highest, Top(renderer));
        }
        return highest;
    }

    // The highest corner of the shape's box: the cylinder and capsule stand 2 tall, the cube and sphere 1.
    private static float Top(MeshRenderer renderer)
    {
        float halfHeight = renderer.primitive is PrimitiveType.Cylinder or PrimitiveType.Capsule ? 1f : 0.5f;
        var world = renderer.transform.localToWorldMatrix;
        float top = float.NegativeInfinity;
        for (int corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -halfHeight : halfHeight, (corner & 4) == 0 ? -0.5f : 0.5f);
            top = MathF.Max(top, Vector3.Transform(local, world).Y);
        }
        return top;
    }
}
