using System.Numerics;

namespace Aftermath.Engine;

/// <summary>A perspective or orthographic view of the scene; the first enabled camera tagged "MainCamera" is <see cref="main"/>.</summary>
public sealed class Camera : MonoBehaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.55f, 0.7f, 0.85f);

    public static Camera? main => World.Current.FindMainCamera();

    public int pixelWidth => Screen.width;

    public int pixelHeight => Screen.height;

    private float lastAspect = 1f;
    private Matrix4x4 lastProjection = Matrix4x4.CreatePerspectiveFieldOfView(60f * Mathf.Deg2Rad, 1f, 0.3f, 1000f);

    /// <summary>Width over height; a window with no width or no height (minimised) keeps the last real shape.</summary>
    public float aspect
    {
        get
        {
            int width = pixelWidth, height = pixelHeight;
            if (width > 0 && height > 0) lastAspect = (float)width / height;
            return lastAspect;
        }
    }

    /// <summary>
    /// World to view space: x along the camera's right, y along its up, and the view looking down -z as the projection
    /// expects. Built from the left-handed basis directly; a right-handed look-at would mirror x.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = transform;
            Vector3 p = t.position, r = t.right, u = t.up, f = t.forward;
            return new Matrix4x4(
                r.X, u.X, -f.X, 0f,
                r.Y, u.Y, -f.Y, 0f,
                r.Z, u.Z, -f.Z, 0f,
                -Vector3.Dot(p, r), -Vector3.Dot(p, u), Vector3.Dot(p, f), 1f);
        }
    }

    /// <summary>The projection of the current values; values no projection can be built from keep the last good one.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float ratio = aspect;
            bool depthOk = nearClipPlane > 0f && farClipPlane > nearClipPlane && float.IsFinite(farClipPlane);
            if (orthographic)
            {
                if (depthOk && orthographicSize > 0f && float.IsFinite(orthographicSize))
                    lastProjection = Matrix4x4.CreateOrthographic(orthographicSize * 2f * ratio, orthographicSize * 2f, nearClipPlane, farClipPlane);
            }
            else
            {
                float angle = fieldOfView * Mathf.Deg2Rad;
                if (depthOk && angle > 0f && angle < MathF.PI)
                    lastProjection = Matrix4x4.CreatePerspectiveFieldOfView(angle, ratio, nearClipPlane, farClipPlane);
            }
            return lastProjection;
        }
    }

    /// <summary>Screen pixels have their origin at the bottom left, y up.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(0, 0, 0);
        float x = (clip.X / clip.W * 0.5f + 0.5f) * pixelWidth;
        float y = (clip.Y / clip.W * 0.5f + 0.5f) * pixelHeight;
        float depth = Vector3.Dot(world - transform.position, transform.forward);
        return new Vector3(x, y, depth);
    }

    /// <summary>The ray through a screen point (origin bottom left, y up).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        float nx = screen.X / Math.Max(1, pixelWidth) * 2f - 1f;
        float ny = screen.Y / Math.Max(1, pixelHeight) * 2f - 1f;
        var t = transform;
        if (orthographic)
        {
            var origin = t.position + t.right * (nx * orthographicSize * aspect) + t.up * (ny * orthographicSize);
            return new Ray(origin, t.forward);
        }
        float tanHalf = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        var dir = t.forward + t.right * (nx * tanHalf * aspect) + t.up * (ny * tanHalf);
        return new Ray(t.position, dir);
    }
}
