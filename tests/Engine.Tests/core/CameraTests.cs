/*
 * Checks that projection to the screen, the ray back from it and the choice of Camera.main agree
 * with the camera's transform and state. The projection tests build their camera through
 * MakeCamera and run in both orthographic and perspective mode. The Camera.main tests change one
 * thing at a time and read the property again after it. Each test opens a HeadlessHost before it
 * creates objects and disposes it on leaving.
 */
using System.Numerics;
using Aftermath.Engine;
using Object = Aftermath.Engine.Object;

namespace Engine.Tests.core;

public class CameraTests
{
    private static Camera MakeCamera(bool orthographic, Vector3 euler)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographic = orthographic;
        // The position lies off the origin so that a projection which ignored translation would
        // show up in the results.
        cam.transform.SetPositionAndRotation(new Vector3(1f, 2f, -3f), MathQ.Euler(euler));
        return cam;
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(false, 35f, -60f)]
    [InlineData(true, 50f, 120f)]
    public void RightAndUpOfTheCameraLandRightAndUpOnScreen(bool orthographic, float pitch, float yaw)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(orthographic, new Vector3(pitch, yaw, 0f));
        var t = cam.transform;
        var ahead = t.position + t.forward * 10f;

        var centre = cam.WorldToScreenPoint(ahead);
        var right = cam.WorldToScreenPoint(ahead + t.right);
        var up = cam.WorldToScreenPoint(ahead + t.up);

        // The float third argument is a tolerance, not a number of digits: the centre may be 2
        // pixels off (360, 640), and the depth 3 units off 10.
        Assert.Equal(360f, centre.X, 2f);
        Assert.Equal(640f, centre.Y, 2f);
        Assert.Equal(10f, centre.Z, 3f);
        Assert.True(right.X > centre.X + 1f, $"right of the camera drew at x={right.X}, centre {centre.X}");
        Assert.True(up.Y > centre.Y + 1f, $"up of the camera drew at y={up.Y}, centre {centre.Y}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenPointToRayPassesThroughTheProjectedPoint(bool orthographic)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(orthographic, new Vector3(30f, 45f, 0f));
        var point = cam.transform.position + cam.transform.forward * 8f + cam.transform.right * 1.5f - cam.transform.up * 0.7f;

        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(point));

        var toPoint = point - ray.origin;
        var dir = Vector3.Normalize(ray.direction);
        // Takes away the part of toPoint that runs along the ray, leaving the perpendicular
        // offset, whose length is the distance from point to line. This needs dir at unit length,
        // but not a particular ray origin, so one check serves both projections.
        var miss = toPoint - dir * Vector3.Dot(toPoint, dir);
        Assert.True(miss.Length() < 1e-3f, $"ray misses the point by {miss.Length()}");
    }

    [Fact]
    public void MainPrefersTheTaggedEnabledCamera()
    {
        using var host = new HeadlessHost();
        var untagged = new GameObject("a").AddComponent<Camera>();
        var tagged = new GameObject("b") { tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(untagged, Camera.main);
        untagged.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void MainFollowsObjectOrderNotTheOrderCamerasWereAdded()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("first") { tag = "MainCamera" };
        var second = new GameObject("second") { tag = "MainCamera" }.AddComponent<Camera>();
        // Added last, but to the object created first, so creation order of objects and of cameras
        // give different answers here.
        var late = first.AddComponent<Camera>();
        Assert.Same(late, Camera.main);
        Object.DestroyImmediate(late.gameObject);
        Assert.Same(second, Camera.main);
        // Removes just the component; its object lives on with the MainCamera tag, which alone
        // must not yield a camera.
        Object.DestroyImmediate(second);
        Assert.Null(Camera.main);
    }
}
