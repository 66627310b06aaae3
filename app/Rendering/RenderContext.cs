using System.Numerics;
using Aftermath.Engine;
using Raylib_cs;
using Color = Aftermath.Engine.Color;

namespace Aftermath.App.Rendering;

/// <summary>What a drawing pass may use: the world, the frame's camera, lit primitives, text and flat shapes.</summary>
internal sealed unsafe class RenderContext : IDisposable
{
    // Raylib's values for the face to cull.
    private const int CullFront = 0, CullBack = 1;

    private readonly PrimitiveMeshes meshes = new();
    private readonly VertexBatch queued;
    private readonly Material litMaterial;
    private Material depthMaterial;
    private GraphicsQuality quality = GraphicsQuality.High;
    private readonly bool ownsFont;
    private bool drawingCasters;
    private Engine.Camera? camera;
    private float pixelsPerUnit;
    private Vector3 eye;

    public RenderContext(World world)
    {
        World = world;
        queued = new VertexBatch(meshes.Shapes);
        Shader = new LitShader();
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = Shader.Shader;
        Shadows = ShadowMap.TryCreate(ShadowMap.HighResolution);
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = Shadows?.DepthShader ?? Shader.Shader;
        (Font, ownsFont) = LoadFont();
    }

    public World World { get; }

    public LitShader Shader { get; }

    public Font Font { get; }

    /// <summary>The sun's shadow map, or null when this OpenGL cannot draw one.</summary>
    public ShadowMap? Shadows { get; private set; }

    /// <summary>
    /// The look drawn now, Low or High (see <see cref="GraphicsQuality"/>); a change takes effect at once, except for
    /// multisampling, which the window was opened with. Low draws a shadow map of half the resolution, filtered with
    /// fewer samples and redrawn half as often (see <see cref="SceneRenderer"/>), and particles one step coarser.
    /// </summary>
    public GraphicsQuality Quality
    {
        get => quality;
        set
        {
            var wanted = value == GraphicsQuality.Low ? GraphicsQuality.Low : GraphicsQuality.High;
            if (wanted == quality) return;
            quality = wanted;
            int resolution = wanted == GraphicsQuality.Low ? ShadowMap.LowResolution : ShadowMap.HighResolution;
            if (Shadows is null || Shadows.Resolution == resolution) return;
            Shadows.Dispose();
            Shadows = ShadowMap.TryCreate(resolution);
            depthMaterial.Shader = Shadows?.DepthShader ?? Shader.Shader;
        }
    }

    /// <summary>How many screen pixels a particle's radius must cover to be drawn as finely as at High.</summary>
    private float ParticleDetail => quality == GraphicsQuality.Low ? 0.5f : 1f;

    /// <summary>While true, <see cref="DrawPrimitive"/> writes only depth (the renderer's shadow-map pass).</summary>
    public bool DrawingCasters
    {
        get => drawingCasters;
        set => drawingCasters = value && Shadows is not null;
    }

    /// <summary>The camera the frame is drawn from; null when the scene has none (a fallback view is used).</summary>
    public Engine.Camera? Camera
    {
        get => camera;
        set
        {
            camera = value;
            // Screen pixels per world unit at a distance of one unit (perspective) or anywhere (orthographic).
            pixelsPerUnit = value is null ? 0f
                : value.orthographic ? ScreenHeight * 0.5f / MathF.Max(1e-3f, value.orthographicSize)
                : ScreenHeight * 0.5f / MathF.Tan(value.fieldOfView * 0.5f * Mathf.Deg2Rad);
            eye = value?.transform.position ?? Vector3.Zero;
        }
    }

    /// <summary>
    /// How many screen pixels a length of <paramref name="radius"/> at <paramref name="point"/> (engine space) covers
    /// through the frame's camera; 0 without a camera.
    /// </summary>
    public float PixelsCovered(Vector3 point, float radius)
    {
        if (camera is null) return 0f;
        float distance = camera.orthographic ? 1f : MathF.Max(1e-3f, Vector3.Distance(eye, point));
        return radius * pixelsPerUnit / distance;
    }

    /// <summary>A line the host wants shown over the scene, or null.</summary>
    public string? Caption { get; set; }

    public int ScreenWidth => World.ScreenWidth;

    public int ScreenHeight => World.ScreenHeight;

    /// <summary>Draws a lit primitive (World stage only) placed by an engine local-to-world matrix.</summary>
    public void DrawPrimitive(PrimitiveType type, in Matrix4x4 localToWorld, Color color)
    {
        var material = drawingCasters ? depthMaterial : litMaterial;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color);
        // A mirroring scale turns the triangles' winding around; cull the other side so the outside still shows.
        bool mirrored = Determinant3(localToWorld) < 0f;
        if (mirrored) Rlgl.SetCullFace(CullFront);
        Raylib.DrawMesh(meshes[type], material, Handedness.ModelMatrix(localToWorld));
        if (mirrored) Rlgl.SetCullFace(CullBack);
    }

    /// <summary>
    /// Queues a lit primitive (World stage only) for <see cref="DrawQueued"/>, which draws all queued ones of a shape
    /// with one call. For many opaque primitives; translucent ones that must blend in order go through
    /// <see cref="DrawPrimitive"/>.
    /// </summary>
    /// <param name="pixels">How many pixels (texels while drawing casters) the shape's bounding radius covers, which chooses how finely round shapes are divided.</param>
    public void QueuePrimitive(PrimitiveType type, in Matrix4x4 localToWorld, Color color, float pixels)
        => queued.Add(PrimitiveMeshes.ForSize(type, pixels), localToWorld, color);

    /// <summary>Queues a particle: a small sphere placed by an engine matrix, as fine as <paramref name="pixels"/> (its radius on screen) calls for.</summary>
    public void QueueParticle(in Matrix4x4 localToWorld, Color color, float pixels)
        => queued.Add(PrimitiveMeshes.ForParticle(pixels * ParticleDetail), localToWorld, color);

    /// <summary>Draws and clears the queue: lit, or depth only while <see cref="DrawingCasters"/>.</summary>
    public void DrawQueued() => queued.Flush(drawingCasters ? Shadows!.BatchDepth : Shader.Batched);

    private static float Determinant3(in Matrix4x4 m)
        => m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    /// <summary>Draws text with its top-left corner at <paramref name="position"/> (Screen stage, pixels).</summary>
    public void DrawText(string text, Vector2 position, float size, Color color)
        => Raylib.DrawTextEx(Font, text, position, size, size / 20f, ToRaylib(color));

    public Vector2 MeasureText(string text, float size) => Raylib.MeasureTextEx(Font, text, size, size / 20f);

    public void FillRectangle(float x, float y, float width, float height, Color color)
        => Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), ToRaylib(color));

    public static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    /// <summary>The font bundled with the content, else Raylib's built-in one.</summary>
    /// <summary>The raster size of the caption's font.</summary>
    public const int CaptionFontSize = 64;

    private static (Font Font, bool Owned) LoadFont()
    {
        var path = Path.Combine(ContentStore.DefaultRoot, "fonts", "DejaVuSans.ttf");
        if (File.Exists(path))
        {
            if (Interface.FontRaster.Load(path, CaptionFontSize, Interface.FontRaster.GameCodepoints(withArrow: false), mipmapped: false) is { } font && Raylib.IsFontValid(font))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return (font, true);
            }
        }
        return (Raylib.GetFontDefault(), false);
    }

    public void Dispose()
    {
        if (ownsFont) Raylib.UnloadFont(Font);
        queued.Dispose();
        meshes.Dispose();
        Shadows?.Dispose();
        Shader.Dispose();
    }
}
