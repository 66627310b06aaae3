using System.Numerics;
using Raylib_cs;

namespace Aftermath.App.Rendering;

/// <summary>
/// Soft shading for the primitives: wrapped Lambert from one directional light, a sky-to-ground hemisphere ambient
/// and a light distance haze toward the background colour. Works in Raylib's world space.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPosition;
        out vec3 worldNormal;
        void main()
        {
            worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 hazeColor;
        uniform vec3 viewPosition;
        uniform float hazeDensity;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(worldNormal);
            if (!gl_FrontFacing) n = -n;
            float facing = dot(n, -normalize(lightDirection));
            // Wrapped diffuse keeps the shadow side readable instead of flat black.
            float diffuse = clamp((facing + 0.3) / 1.3, 0.0, 1.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 lit = colDiffuse.rgb * (ambient + lightColor * diffuse);
            float distance = length(worldPosition - viewPosition) * hazeDensity;
            float haze = 1.0 - exp(-distance * distance);
            finalColor = vec4(mix(lit, hazeColor, haze), colDiffuse.a);
        }
        """;

    private readonly int lightDirection, lightColor, skyColor, groundColor, hazeColor, viewPosition, hazeDensity;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the lighting shader did not compile (OpenGL 3.3 is needed)");
        lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        skyColor = Raylib.GetShaderLocation(Shader, "skyColor");
        groundColor = Raylib.GetShaderLocation(Shader, "groundColor");
        hazeColor = Raylib.GetShaderLocation(Shader, "hazeColor");
        viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        hazeDensity = Raylib.GetShaderLocation(Shader, "hazeDensity");
    }

    public Shader Shader { get; }

    /// <summary>Sets the frame's lighting; all vectors in Raylib space, colours linear 0..1.</summary>
    public void SetFrame(in FrameLighting l)
    {
        Raylib.SetShaderValue(Shader, lightDirection, l.Direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColor, l.Color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, skyColor, l.Sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, groundColor, l.Ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, hazeColor, l.Haze, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPosition, l.ViewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, hazeDensity, l.HazeDensity, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
