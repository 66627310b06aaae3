using System.Numerics;
using Raylib_cs;

namespace Aftermath.App.Rendering;

/// <summary>
/// The sun's depth picture of the shadow casters, drawn from an orthographic view along the light that covers the
/// casters' bounds; the lit shader compares against it. Works in Raylib space. There are two pictures: the frame is
/// lit with the one drawn at the end of the previous frame while the other is drawn for the next, so a software
/// renderer never has to finish drawing a picture before it can read it (shadows trail their casters by one frame).
/// A third picture holds only the casters that keep still; while they and the view stay the same, a new picture
/// starts as a copy of it and only the moving casters are drawn on top.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Texels along each side of the pictures for the full look, and for the cheap one.</summary>
    public const int HighResolution = 1024, LowResolution = 512;

    /// <summary>Texture unit the lit shader reads the map from; far above the units Raylib's materials use.</summary>
    public const int TextureSlot = 10;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string BatchVertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 viewProjection;
        void main() { gl_Position = viewProjection * vec4(vertexPosition, 1.0); }
        """;

    private const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // The picture of still casters is copied into a new picture as its starting depth: one screen-filling triangle
    // whose pixels the worker threads of a software renderer fill, instead of the casters' triangles on the caller's.
    private const string CopyVertexSource = """
        #version 330
        out vec2 uv;
        void main()
        {
            uv = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2);
            gl_Position = vec4(uv * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    private const string CopyFragmentSource = """
        #version 330
        in vec2 uv;
        uniform sampler2D stillDepth;
        void main() { gl_FragDepth = texture(stillDepth, uv).r; }
        """;

    private const int StillTarget = 2;

    /// <summary>Two pictures to light with, then the picture of the still casters.</summary>
    private readonly RenderTexture2D[] targets;
    private readonly Shader copyShader;
    private readonly uint copyVertexArray;
    private (Vector3 Direction, Vector3 Centre, float Radius, int Version)? still;
    private readonly Matrix4x4[] lightViewProjections = new Matrix4x4[2];
    private readonly float[] texelWorldSizes = new float[2];
    private int front = -1;
    private int drawing;

    private ShadowMap(int resolution, RenderTexture2D[] targets, Shader depthShader, BatchProgram batchDepth, Shader copyShader)
    {
        Resolution = resolution;
        this.targets = targets;
        this.copyShader = copyShader;
        copyVertexArray = Rlgl.LoadVertexArray();
        DepthShader = depthShader;
        BatchDepth = batchDepth;
    }

    /// <summary>Texels along each side of the pictures.</summary>
    public int Resolution { get; }

    /// <summary>A shader that only writes depth, for drawing casters into the map.</summary>
    public Shader DepthShader { get; }

    /// <summary>The depth-only shader for batches of casters.</summary>
    public BatchProgram BatchDepth { get; }

    /// <summary>Whether a picture has been drawn to light with.</summary>
    public bool Ready => front >= 0;

    /// <summary>The picture to light this frame with (see <see cref="Ready"/>).</summary>
    public uint DepthTextureId => targets[Math.Max(front, 0)].Depth.Id;

    /// <summary>Raylib-space world to that picture's clip space, for the lit shader.</summary>
    public Matrix4x4 LightViewProjection => lightViewProjections[Math.Max(front, 0)];

    /// <summary>The size of one texel of the picture being drawn (between <see cref="Begin"/> and <see cref="End"/>) in world units.</summary>
    public float DrawingTexelWorldSize { get; private set; } = 1f;

    /// <summary>The size of one texel of that picture in world units.</summary>
    public float TexelWorldSize => texelWorldSizes[Math.Max(front, 0)];

    /// <summary>A map, or null when this OpenGL cannot render into a depth texture (the scene is then drawn unshadowed).</summary>
    public static ShadowMap? TryCreate(int resolution)
    {
        var targets = new RenderTexture2D[3];
        for (int i = 0; i < targets.Length; i++)
        {
            if (TryCreateTarget(resolution) is { } target)
            {
                targets[i] = target;
                continue;
            }
            for (int j = 0; j < i; j++) Rlgl.UnloadFramebuffer(targets[j].Id);
            return null;
        }
        var depthShader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        var copy = Raylib.LoadShaderFromMemory(CopyVertexSource, CopyFragmentSource);
        return new ShadowMap(resolution, targets, depthShader, new BatchProgram(BatchVertexSource, FragmentSource), copy);
    }

    private static RenderTexture2D? TryCreateTarget(int resolution)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return null;
        target.Texture.Width = target.Texture.Height = resolution;
        target.Depth = new Texture2D
        {
            Id = Rlgl.LoadTextureDepth(resolution, resolution, false),
            Width = resolution,
            Height = resolution,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayscale,
        };
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Rlgl.UnloadFramebuffer(target.Id);
        return null;
    }

    /// <summary>
    /// Whether the picture of still casters was drawn for this view and this <paramref name="version"/> of the still
    /// casters (see <see cref="BeginStill"/>).
    /// </summary>
    public bool HasStill(Vector3 direction, Vector3 centre, float radius, int version) => still == (direction, centre, radius, version);

    /// <summary>
    /// Starts drawing the casters that keep still, seen as <see cref="Begin"/> would see them, into a picture of their
    /// own that later pictures start from while it stays valid (<see cref="HasStill"/>).
    /// </summary>
    public void BeginStill(Vector3 direction, Vector3 centre, float radius)
    {
        var (view, projection) = LightView(direction, centre, radius);
        still = null;
        DrawingTexelWorldSize = radius * 2f / Resolution;
        Raylib.BeginTextureMode(targets[StillTarget]);
        Rlgl.ClearScreenBuffers();
        View3D.Begin(projection, view);
    }

    /// <summary>Ends drawing the still casters; <paramref name="version"/> is the version of them just drawn.</summary>
    public void EndStill(Vector3 direction, Vector3 centre, float radius, int version)
    {
        View3D.End();
        Raylib.EndTextureMode();
        still = (direction, centre, radius, version);
    }

    /// <summary>
    /// Starts drawing casters seen from the light (<paramref name="direction"/>) over a sphere of the scene, into the
    /// picture that is not being lit with. With <paramref name="fromStill"/>, the picture starts as a copy of the
    /// still casters' picture, which must have been drawn for the same view.
    /// </summary>
    public void Begin(Vector3 direction, Vector3 centre, float radius, bool fromStill = false)
    {
        var (view, projection) = LightView(direction, centre, radius);
        drawing = front == 0 ? 1 : 0;
        lightViewProjections[drawing] = Raymath.MatrixMultiply(view, projection);
        texelWorldSizes[drawing] = DrawingTexelWorldSize = radius * 2f / Resolution;

        Raylib.BeginTextureMode(targets[drawing]);
        Rlgl.ClearScreenBuffers();
        if (fromStill) CopyStill();
        View3D.Begin(projection, view);
    }

    private static (Matrix4x4 View, Matrix4x4 Projection) LightView(Vector3 direction, Vector3 centre, float radius)
    {
        var forward = Vector3.Normalize(direction);
        var up = MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        float depth = radius * 2f + 2f;
        var eye = centre - forward * (radius + 1f);
        return (Raymath.MatrixLookAt(eye, centre, up), Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.01, depth));
    }

    private void CopyStill()
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableShader(copyShader.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(targets[StillTarget].Depth.Id);
        Rlgl.EnableVertexArray(copyVertexArray);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>Drops the picture to light with, when nothing casts a shadow any more.</summary>
    public void Forget() => front = -1;

    /// <summary>Ends the drawing; the picture just drawn is the one to light the next frame with.</summary>
    public void End()
    {
        View3D.End();
        Raylib.EndTextureMode();
        front = drawing;
    }

    public void Dispose()
    {
        Raylib.UnloadShader(DepthShader);
        Raylib.UnloadShader(copyShader);
        Rlgl.UnloadVertexArray(copyVertexArray);
        BatchDepth.Dispose();
        // Unloading a framebuffer deletes its depth texture with it.
        foreach (var target in targets) Rlgl.UnloadFramebuffer(target.Id);
    }
}
