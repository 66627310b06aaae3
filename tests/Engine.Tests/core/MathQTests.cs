/*
 * Checks rotation helpers where single-precision arithmetic is weakest: tiny and near-half turns,
 * pitches at or near vertical, and an up vector almost parallel to forward. Each test builds a
 * rotation from known values and compares what comes back within a tolerance.
 */
using System.Numerics;
using Aftermath.Engine;

namespace Engine.Tests.core;

public class MathQTests
{
    [Theory]
    [InlineData(0.001f)]
    [InlineData(0.01f)]
    [InlineData(0.1f)]
    [InlineData(0.15f)]
    [InlineData(1f)]
    [InlineData(90f)]
    [InlineData(179.9f)]
    public void AngleBetweenRotationsIsExactForSmallAndLargeTurns(float degrees)
    {
        var from = MathQ.Euler(10f, 30f, 0f);
        var axis = Vector3.Normalize(new Vector3(1f, 2f, 3f));
        // Applies the turn after from, so the two rotations differ by exactly the given degrees,
        // whatever from is.
        var to = Quaternion.Normalize(Quaternion.Concatenate(from, Quaternion.CreateFromAxisAngle(axis, degrees * Mathf.Deg2Rad)));
        // The tolerance grows with the angle: about 0.0002 at 0.001 degrees and 0.18 at 90. For
        // 0.001 degrees the float dot product rounds to 1, so an arccosine of it would give 0 and
        // miss.
        Assert.Equal(degrees, MathQ.Angle(from, to), degrees * 2e-3f + 2e-4f);
        Assert.Equal(0f, MathQ.Angle(from, from), 4);
        // q and -q are the same rotation.
        Assert.Equal(degrees, MathQ.Angle(from, Quaternion.Negate(to)), degrees * 2e-3f + 2e-4f);
    }

    [Theory]
    [InlineData(89.8f, 30f, 10f)]
    [InlineData(89.9f, -70f, 0f)]
    [InlineData(89.99f, 120f, 45f)]
    [InlineData(-89.8f, 30f, 10f)]
    [InlineData(-89.95f, 200f, -20f)]
    [InlineData(90f, 40f, 0f)]
    [InlineData(-90f, 40f, 0f)]
    [InlineData(45f, 10f, 80f)]
    public void EulerAnglesNearVerticalKeepTheirPitchAndRebuildTheRotation(float pitch, float yaw, float roll)
    {
        var q = MathQ.Euler(pitch, yaw, roll);
        var angles = MathQ.ToEuler(q);
        // Brings a pitch given in the 0 to 360 range back to a signed one: 270.2 becomes -89.8.
        float shown = angles.X > 180f ? angles.X - 360f : angles.X;
        Assert.Equal(pitch, shown, 3e-3f);
        // Compares rotations and not angles, since yaw and roll can trade off near vertical and
        // still describe the same rotation.
        Assert.True(MathQ.Angle(q, MathQ.Euler(angles)) < 0.01f, $"rebuilt {MathQ.Angle(q, MathQ.Euler(angles))} degrees off");
    }

    [Theory]
    [InlineData(1e-8f, 1f)]
    [InlineData(1e-7f, 1f)]
    [InlineData(1e-6f, 1f)]
    [InlineData(1e-7f, 30f)]
    [InlineData(3e-6f, 0.5f)]
    [InlineData(1e-3f, 1f)]
    public void ALookRotationLooksAlongItsForwardWhateverTheUpNearlyAlongIt(float upOffRadians, float upLength)
    {
        var forward = Vector3.Normalize(new Vector3(0.3f, 0.5f, 0.8f));
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitX)), upOffRadians);
        // Leans forward by upOffRadians about an axis at right angles to it, so up and forward are
        // nearly parallel and their cross product is tiny.
        var up = Vector3.Transform(forward, tilt) * upLength;
        var look = MathQ.LookRotation(forward, up);
        Assert.True(MathQ.Angle(Vector3.Transform(Vector3.UnitZ, look), forward) < 1e-3f);
        // The length shows that the result is still a unit quaternion, free of NaN.
        Assert.Equal(1f, look.Length(), 4);
    }
}
