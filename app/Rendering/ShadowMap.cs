using System.Numerics;
using Raylib_cs;

namespace Aftermath.App.Rendering;

/// <summary>
/// The sun's depth picture of the shadow casters, drawn each frame from an orthographic view along the light that
/// covers the casters' bounds; the lit shader compares against it. Works in Raylib space.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public const int Resolution = 2048;

    /// <summary>Texture unit the lit shader reads the map from; far above the units Raylib's materials use.</summary>
    public const int TextureSlot = 10;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly RenderTexture2D target;

    private ShadowMap(RenderTexture2D target, Shader depthShader)
    {
        this.target = target;
        DepthShader = depthShader;
    }

    /// <summary>A shader that only writes depth, for drawing casters into the map.</summary>
    public Shader DepthShader { get; }

    public uint DepthTextureId => target.Depth.Id;

    /// <summary>Raylib-space world to the map's clip space, for the lit shader.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>The size of one map texel in world units, from the last <see cref="Begin"/>.</summary>
    public float TexelWorldSize { get; private set; }

    /// <summary>A map, or null when this OpenGL cannot render into a depth texture (the scene is then drawn unshadowed).</summary>
    public static ShadowMap? TryCreate()
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return null;
        target.Texture.Width = target.Texture.Height = Resolution;
        target.Depth = new Texture2D
        {
            Id = Rlgl.LoadTextureDepth(Resolution, Resolution, false),
            Width = Resolution,
            Height = Resolution,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayscale,
        };
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(target.Id);
            return null;
        }
        var depthShader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        return new ShadowMap(target, depthShader);
    }

    /// <summary>Starts drawing casters seen from the light (<paramref name="direction"/>) over a sphere of the scene.</summary>
    public void Begin(Vector3 direction, Vector3 centre, float radius)
    {
        var forward = Vector3.Normalize(direction);
        var up = MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        float depth = radius * 2f + 2f;
        var eye = centre - forward * (radius + 1f);
        var view = Raymath.MatrixLookAt(eye, centre, up);
        var projection = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.01, depth);
        LightViewProjection = Raymath.MatrixMultiply(view, projection);
        TexelWorldSize = radius * 2f / Resolution;

        Raylib.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        View3D.Begin(projection, view);
    }

    public void End()
    {
        View3D.End();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        Raylib.UnloadShader(DepthShader);
        // Unloading the framebuffer deletes its depth texture with it.
        Rlgl.UnloadFramebuffer(target.Id);
    }
}
