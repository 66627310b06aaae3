/*
 * Checks that a frustum built from a camera's matrices keeps spheres that may be in view and drops
 * those wholly outside. Each case places a sphere relative to a camera that is both moved and
 * turned, so the planes must be right in world space and not just along the axes.
 */
using System.Numerics;
using Aftermath.App.Rendering;
using Aftermath.Engine;

namespace App.Tests.Rendering;

public class ViewFrustumTests
{
    // A camera 60° tall on a 720x1280 screen looks along its forward; offsets are (right, up, ahead) in its own frame.
    [Theory]
    [InlineData(false, 0f, 0f, 10f, 0.5f, true)]
    [InlineData(false, 0f, 0f, -10f, 0.5f, false)]
    [InlineData(false, 0f, 0f, 0.1f, 0.1f, false)]
    [InlineData(false, 0f, 0f, 1100f, 5f, false)]
    [InlineData(false, 8f, 0f, 10f, 0.5f, false)]
    [InlineData(false, -3.2f, 0f, 10f, 0.5f, true)]
    [InlineData(false, 0f, 6.2f, 10f, 0.5f, true)]
    [InlineData(false, 0f, -7f, 10f, 0.5f, false)]
    [InlineData(false, 0f, 0f, -2f, 5f, true)]
    [InlineData(true, 2.5f, 0f, 10f, 0.5f, true)]
    [InlineData(true, 3.5f, 0f, 10f, 0.5f, false)]
    [InlineData(true, 0f, 0f, -5f, 0.5f, false)]
    public void KeepsWhatTheCameraMaySeeAndDropsTheRest(bool orthographic, float right, float up, float ahead, float radius, bool kept)
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.transform.SetPositionAndRotation(new Vector3(4f, 9f, -6f), MathQ.Euler(35f, -50f, 0f));
        var t = cam.transform;
        var frustum = ViewFrustum.From(cam.ViewMatrix * cam.ProjectionMatrix);

        // At 10 ahead the perspective view reaches 10 · tan 30° ≈ 5.77 up. A centre 6.2 up is (6.2
        // - 5.77) · cos 30° ≈ 0.37 outside the top plane, less than its radius of 0.5, so it is
        // kept.
        var centre = t.position + t.right * right + t.up * up + t.forward * ahead;

        Assert.Equal(kept, frustum.MayContain(centre, radius));
    }
}
