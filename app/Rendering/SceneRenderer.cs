using System.Numerics;
using Aftermath.Engine;
using Raylib_cs;
using Camera = Aftermath.Engine.Camera;
using Color = Aftermath.Engine.Color;

namespace Aftermath.App.Rendering;

/// <summary>
/// Draws one frame of the world: cleared to the camera's background, the World passes of <see cref="RenderPasses"/>
/// in the camera's 3D view with the scene's light and the last shadow map drawn, then (every other frame) the shadow
/// casters into the other shadow map for the frames to come, then the Screen passes.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Color FallbackBackground = new(0.55f, 0.7f, 0.85f);
    private static readonly Vector3 FallbackLightDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.45f));
    private const float HazeDensity = 0.008f;
    private const float ShadowStrength = 0.75f;

    private readonly IRenderPass[] passes;
    private readonly ComponentList<Light> lights;
    private int shadowFrame;

    public SceneRenderer(RenderContext context)
    {
        Context = context;
        passes = RenderPasses.Create(context);
        lights = context.World.Components<Light>();
    }

    public RenderContext Context { get; }

    public void Draw()
    {
        var camera = Camera.main;
        Context.Camera = camera;
        var sun = FindSun();
        var shadows = Context.Shadows is { Ready: true } map && sun is not null ? map : null;
        var background = camera is null ? FallbackBackground : camera.backgroundColor;
        Raylib.ClearBackground(RenderContext.ToRaylib(background));
        var eye = BeginWorldView(camera);
        Context.Shader.SetFrame(Lighting(sun, eye, background));
        Context.Shader.SetShadows(shadows, ShadowStrength, soft: Context.Quality == GraphicsQuality.High);
        if (shadows is not null)
        {
            Rlgl.ActiveTextureSlot(ShadowMap.TextureSlot);
            Rlgl.EnableTexture(shadows.DepthTextureId);
            Rlgl.ActiveTextureSlot(0);
        }
        RunPasses(RenderStage.World);
        View3D.End();
        if (shadows is not null)
        {
            // The other map is drawn into next; no map may stay bound for reading meanwhile.
            Rlgl.ActiveTextureSlot(ShadowMap.TextureSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        // Every other frame is enough for shadows to follow a walk, and halves what the casters cost a software renderer;
        // the cheap look redraws them every fourth, its shadows trailing a walker by up to three frames.
        int every = Context.Quality == GraphicsQuality.Low ? 4 : 2;
        if (++shadowFrame % every == 1 || Context.Shadows is { Ready: false }) DrawShadowMap(sun);
        RunPasses(RenderStage.Screen);
    }

    /// <summary>Draws the casters into the sun's shadow map for the next frame, unless nothing casts or there is no sun.</summary>
    private void DrawShadowMap(Light? sun)
    {
        var map = Context.Shadows;
        if (map is null || sun is null) return;
        var bounds = WorldBounds.Empty;
        for (int i = 0; i < passes.Length; i++)
            if (passes[i] is IShadowCaster caster) caster.GrowBounds(ref bounds);
        if (bounds.IsEmpty)
        {
            map.Forget();
            return;
        }
        // Coarse steps keep the map still while small things move, so static shadows do not shimmer.
        float radius = MathF.Max(2f, MathF.Ceiling(bounds.Radius / 2f) * 2f);
        var c = bounds.Centre;
        var centre = new Vector3(MathF.Round(c.X), MathF.Round(c.Y), MathF.Round(c.Z));
        var direction = Handedness.Direction(sun.transform.forward);
        var mapCentre = Handedness.Point(centre);
        int stillVersion = 0;
        for (int i = 0; i < passes.Length; i++)
            if (passes[i] is IShadowCaster caster) stillVersion += caster.StillVersion;
        Context.DrawingCasters = true;
        if (!map.HasStill(direction, mapCentre, radius, stillVersion))
        {
            map.BeginStill(direction, mapCentre, radius);
            DrawCasters(still: true);
            map.EndStill(direction, mapCentre, radius, stillVersion);
        }
        map.Begin(direction, mapCentre, radius, fromStill: true);
        DrawCasters(still: false);
        Context.DrawingCasters = false;
        map.End();
    }

    private void DrawCasters(bool still)
    {
        for (int i = 0; i < passes.Length; i++)
            if (passes[i] is IShadowCaster caster) caster.DrawCasters(Context, still);
    }

    private void RunPasses(RenderStage stage)
    {
        for (int i = 0; i < passes.Length; i++)
            if (passes[i].Stage == stage) passes[i].Draw(Context);
    }

    /// <summary>Enters the camera's 3D view; returns the eye in Raylib space.</summary>
    private Vector3 BeginWorldView(Camera? camera)
    {
        Vector3 position, forward, up;
        if (camera is null)
        {
            position = new Vector3(0f, 12f, -14f);
            forward = Vector3.Normalize(-position);
            up = Vector3.Cross(forward, Vector3.Cross(Vector3.UnitY, forward));
        }
        else
        {
            var t = camera.transform;
            (position, forward, up) = (t.position, t.forward, t.up);
        }
        float aspect = Context.ScreenHeight == 0 ? 1f : (float)Context.ScreenWidth / Context.ScreenHeight;
        float near = camera?.nearClipPlane ?? 0.3f, far = camera?.farClipPlane ?? 1000f;
        Matrix4x4 projection;
        if (camera is { orthographic: true })
        {
            double top = camera.orthographicSize, right = top * aspect;
            projection = Raymath.MatrixOrtho(-right, right, -top, top, near, far);
        }
        else projection = Raymath.MatrixPerspective((camera?.fieldOfView ?? 60f) * Mathf.Deg2Rad, aspect, near, far);

        var eye = Handedness.Point(position);
        View3D.Begin(projection, Raymath.MatrixLookAt(eye, eye + Handedness.Direction(forward), Handedness.Direction(up)));
        return eye;
    }

    /// <summary>The first running directional light in object order.</summary>
    private Light? FindSun()
    {
        for (int i = 0; i < lights.Count; i++)
            if (lights[i].isActiveAndEnabled && lights[i].type == LightType.Directional) return lights[i];
        return null;
    }

    private static FrameLighting Lighting(Light? sun, Vector3 eye, Color background)
    {
        var ambient = sun?.ambient ?? new Color(0.45f, 0.47f, 0.52f);
        var direction = sun is null ? FallbackLightDirection : sun.transform.forward;
        var light = sun is null ? new Vector3(0.9f) : Rgb(sun.color) * sun.intensity;
        var sky = Rgb(ambient);
        return new FrameLighting(Handedness.Direction(direction), light, sky, sky * 0.55f, Rgb(background), eye, HazeDensity);
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        foreach (var pass in passes) (pass as IDisposable)?.Dispose();
    }
}
