using System.Numerics;
using Aftermath.Engine;

/// <summary>The facing rule shared by the spline followers: a direction masked per axis, then a look-at.</summary>
public static class SplineFacing
{
    public static Vector3 Mask(Vector3 direction, bool x, bool y, bool z)
        => new(x ? direction.X : 0f, y ? direction.Y : 0f, z ? direction.Z : 0f);

    /// <summary>Turns <paramref name="transform"/> toward <paramref name="point"/>; a point on the object itself leaves it as it is.</summary>
    public static void Look(Transform transform, Vector3 point, Vector3 up)
    {
        if (Vector3.DistanceSquared(point, transform.position) < 1e-10f) return;
        transform.LookAt(point, up);
    }
}
