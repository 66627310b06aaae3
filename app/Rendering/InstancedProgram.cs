using Raylib_cs;

namespace Aftermath.App.Rendering;

/// <summary>
/// A shader that reads its placement (and maybe its colour) per instance, with where those inputs sit. The shader
/// must pin them at locations 8 and up (<c>layout(location = 8) in mat4 instanceTransform</c>), clear of the ones
/// Raylib's meshes keep their own vertex data at: the instance inputs are set in the mesh's vertex array.
/// </summary>
internal sealed class InstancedProgram : IDisposable
{
    public InstancedProgram(string vertexSource, string fragmentSource)
    {
        Shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new GraphicsUnsupportedException("this display's OpenGL cannot run the instanced shaders (OpenGL 3.3 is needed)");
        int transform = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        if (transform < 0) throw new GraphicsUnsupportedException("the instanced shader lost its placement input");
        Transform = (uint)transform;
        Tint = Raylib.GetShaderLocationAttrib(Shader, "instanceTint");
        ViewProjection = Raylib.GetShaderLocation(Shader, "viewProjection");
    }

    public Shader Shader { get; }

    /// <summary>The first of the four attribute locations of the placement's columns.</summary>
    public uint Transform { get; }

    /// <summary>The colour's attribute location, or -1 for a shader that draws no colour (depth only).</summary>
    public int Tint { get; }

    public int ViewProjection { get; }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
