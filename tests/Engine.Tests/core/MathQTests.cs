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
        var to = Quaternion.Normalize(Quaternion.Concatenate(from, Quaternion.CreateFromAxisAngle(axis, degrees * Mathf.Deg2Rad)));
        Assert.Equal(degrees, MathQ.Angle(from, to), degrees * 2e-3f + 2e-4f);
        Assert.Equal(0f, MathQ.Angle(from, from), 4);
        // q and -q are the same rotation.
        Assert.Equal(degrees, MathQ.Angle(from, Quaternion.Negate(to)), degrees * 2e-3f + 2e-4f);
    }
}
