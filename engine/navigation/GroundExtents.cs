using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// How far a box placed by its object reaches along two directions of the ground, taken from the object's full world
/// matrix, so that a turned child of an unevenly scaled parent is measured as it is drawn.
/// </summary>
internal static class GroundExtents
{
    /// <summary>
    /// Half extents of the box of <paramref name="localHalf"/> seen from above, along the unit ground direction
    /// <paramref name="right"/> (x, z) and along its perpendicular (-right.y, right.x).
    /// </summary>
    public static Vector2 Of(Transform t, Vector3 localHalf, Vector2 right)
    {
        var forward = new Vector2(-right.Y, right.X);
        var h = Vector3.Abs(localHalf);
        float alongRight = 0f, alongForward = 0f;
        for (int i = 0; i < 3; i++)
        {
            var axis = t.WorldAxis(i) * h[i];
            var flat = new Vector2(axis.X, axis.Z);
            alongRight += MathF.Abs(Vector2.Dot(flat, right));
            alongForward += MathF.Abs(Vector2.Dot(flat, forward));
        }
        return new Vector2(alongRight, alongForward);
    }
}
