/*
 * Shades primitives through two programs that share one fragment source: one places a mesh with
 * matrices set per draw, the other takes vertices that are already in world space and carry their
 * own colour. Uniform locations and values belong to a single program, so each has its own
 * Uniforms object and both setters write everything twice. Callers set lighting and shadows before
 * drawing, and the values stay in the programs until set again. The shadow map's texture is not
 * bound here; only the slot it is read from is set, once, at construction.
 */
using System.Numerics;
using Raylib_cs;

namespace Aftermath.App.Rendering;

/// <summary>
/// Soft shading for the primitives: wrapped Lambert from one directional light, softened shadows from the
/// <see cref="ShadowMap"/>, a sky-to-ground hemisphere ambient and a light distance haze toward the background colour.
/// Works in Raylib's world space.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// Raylib finds these attributes and uniforms by name and fills them when it draws a mesh, so
    /// renaming one would leave it unset. The normal is multiplied with w = 0 so that translation
    /// cannot bend it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec4 tint;
        void main()
        {
            worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            tint = colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Positions and normals pass through unchanged, so they must arrive in Raylib's world space.
    /// The three outputs must keep the names and types the fragment stage reads, or the program
    /// does not link.
    /// </summary>
    private const string BatchVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProjection;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec4 tint;
        void main()
        {
            worldPosition = vertexPosition;
            worldNormal = vertexNormal;
            tint = vertexColor;
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Light direction is the way light travels, hence its negation. Wrapping lets diffuse reach
    /// zero only at facing -0.3; a surface edge-on to the light still gets 0.3 / 1.3, about 0.23.
    /// Shadow scales diffuse alone, so ambient remains: 3 of 9 samples blocked at strength 0.6
    /// takes away 0.2 of it. Points outside the map count as lit, and the 0.0015 depth margin keeps
    /// a surface from shadowing itself. Haze grows with squared distance: density 0.01 at 100 units
    /// gives 1 - exp(-1), about 0.63.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec4 tint;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 hazeColor;
        uniform vec3 viewPosition;
        uniform float hazeDensity;
        uniform mat4 lightViewProjection;
        uniform sampler2D shadowMap;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform float shadowNormalOffset;
        uniform int shadowSoft;
        out vec4 finalColor;

        // The share of light blocked here: 3x3 samples of the map a texel apart, so shadow edges come out soft; or,
        // for the cheap look, 2x2 samples half a texel apart, under half the work for each pixel.
        float shadowAt(vec3 position, vec3 n)
        {
            if (shadowStrength <= 0.0) return 0.0;
            vec4 clip = lightViewProjection * vec4(position + n * shadowNormalOffset, 1.0);
            vec3 p = clip.xyz / clip.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 0.0;
            float blocked = 0.0;
            if (shadowSoft == 0)
            {
                for (int x = 0; x <= 1; x++)
                    for (int y = 0; y <= 1; y++)
                        blocked += p.z - 0.0015 > texture(shadowMap, p.xy + (vec2(x, y) - 0.5) * shadowTexel).r ? 1.0 : 0.0;
                return blocked / 4.0 * shadowStrength;
            }
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    blocked += p.z - 0.0015 > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r ? 1.0 : 0.0;
            return blocked / 9.0 * shadowStrength;
        }

        void main()
        {
            vec3 n = normalize(worldNormal);
            float facing = dot(n, -normalize(lightDirection));
            // Wrapped diffuse keeps the shadow side readable instead of flat black.
            float diffuse = clamp((facing + 0.3) / 1.3, 0.0, 1.0) * (1.0 - shadowAt(worldPosition, n));
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 lit = tint.rgb * (ambient + lightColor * diffuse);
            float distance = length(worldPosition - viewPosition) * hazeDensity;
            float haze = 1.0 - exp(-distance * distance);
            finalColor = vec4(mix(lit, hazeColor, haze), tint.a);
        }
        """;

    private readonly Uniforms single;
    private readonly Uniforms batched;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // Raylib's loader does not throw on failure, so the result is checked before any location
        // is looked up in it.
        if (!Raylib.IsShaderValid(Shader)) throw new GraphicsUnsupportedException("this display's OpenGL cannot run the lighting shader (OpenGL 3.3 is needed)");
        Batched = new BatchProgram(BatchVertexSource, FragmentSource);
        single = new Uniforms(Shader);
        batched = new Uniforms(Batched.Shader);
    }

    /// <summary>The program for one primitive per draw call (Raylib's mesh drawing).</summary>
    public Shader Shader { get; }

    /// <summary>The same lighting for batches of primitives placed and coloured on the CPU.</summary>
    public BatchProgram Batched { get; }

    /// <summary>Sets the frame's lighting; all vectors in Raylib space, colours linear 0..1.</summary>
    public void SetFrame(in FrameLighting l)
    {
        single.SetFrame(l);
        batched.SetFrame(l);
    }

    /// <summary>Sets this frame's shadow lookup; a null map turns shadows off; <paramref name="soft"/> takes the wider, dearer filter.</summary>
    public void SetShadows(ShadowMap? map, float strength, bool soft)
    {
        single.SetShadows(map, strength, soft);
        batched.SetShadows(map, strength, soft);
    }

    /// <summary>
    /// Needs the window's OpenGL context to be still current, since unloading calls into it.
    /// </summary>
    public void Dispose()
    {
        Batched.Dispose();
        Raylib.UnloadShader(Shader);
    }

    /// <summary>The lighting inputs of one of the two programs, which share the fragment stage.</summary>
    private sealed class Uniforms
    {
        /// <summary>
        /// A copy of the handle; the program is unloaded by its owner, not by this class.
        /// </summary>
        private readonly Shader shader;
        /// <summary>
        /// Looked up once to avoid a search by name each frame. A location is -1 when the linked
        /// program has no such active uniform, and setting it then does nothing.
        /// </summary>
        private readonly int lightDirection, lightColor, skyColor, groundColor, hazeColor, viewPosition, hazeDensity;
        private readonly int lightViewProjection, shadowStrength, shadowTexel, shadowNormalOffset, shadowSoft;

        public Uniforms(Shader shader)
        {
            this.shader = shader;
            lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
            lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            skyColor = Raylib.GetShaderLocation(shader, "skyColor");
            groundColor = Raylib.GetShaderLocation(shader, "groundColor");
            hazeColor = Raylib.GetShaderLocation(shader, "hazeColor");
            viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
            hazeDensity = Raylib.GetShaderLocation(shader, "hazeDensity");
            lightViewProjection = Raylib.GetShaderLocation(shader, "lightViewProjection");
            shadowStrength = Raylib.GetShaderLocation(shader, "shadowStrength");
            shadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
            shadowNormalOffset = Raylib.GetShaderLocation(shader, "shadowNormalOffset");
            shadowSoft = Raylib.GetShaderLocation(shader, "shadowSoft");
            // A sampler uniform holds a texture slot number, not a texture. It never changes, so
            // setting it once is enough, but the map must be bound to that slot when drawing.
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "shadowMap"), ShadowMap.TextureSlot, ShaderUniformDataType.Int);
        }

        /// <summary>
        /// Values go in unconverted. The shader normalizes the direction, so its length is free but
        /// must not be zero; a haze density of 0 gives no haze.
        /// </summary>
        public void SetFrame(in FrameLighting l)
        {
            Raylib.SetShaderValue(shader, lightDirection, l.Direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, lightColor, l.Color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, skyColor, l.Sky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, groundColor, l.Ground, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, hazeColor, l.Haze, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, viewPosition, l.ViewPosition, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, hazeDensity, l.HazeDensity, ShaderUniformDataType.Float);
        }

        public void SetShadows(ShadowMap? map, float strength, bool soft)
        {
            // Strength 0 makes the shader return before it reads the map or any other shadow
            // input, so the values left from an earlier map do no harm.
            Raylib.SetShaderValue(shader, shadowStrength, map is null ? 0f : strength, ShaderUniformDataType.Float);
            if (map is null) return;
            // Copied at this moment: if the map's view changes afterwards, this must be called
            // again before drawing.
            Raylib.SetShaderValueMatrix(shader, lightViewProjection, map.LightViewProjection);
            Raylib.SetShaderValue(shader, shadowSoft, soft ? 1 : 0, ShaderUniformDataType.Int);
            // One texel's width in texture coordinates, the spacing of the samples: a map of 2048
            // gives about 0.00049.
            Raylib.SetShaderValue(shader, shadowTexel, 1f / map.Resolution, ShaderUniformDataType.Float);
            // The lookup point moves 1.5 texels along the normal, in world units, so that a lit
            // surface does not shadow itself. Tying it to texel size keeps it fitting as the map
            // covers more or less ground: texels of 0.02 units give 0.03.
            Raylib.SetShaderValue(shader, shadowNormalOffset, map.TexelWorldSize * 1.5f, ShaderUniformDataType.Float);
        }
    }
}
