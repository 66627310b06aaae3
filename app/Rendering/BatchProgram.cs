using Raylib_cs;

namespace Aftermath.App.Rendering;

/// <summary>
/// A shader for <see cref="VertexBatch"/> draws, with where its inputs sit: vertices already in world space
/// (<c>vertexPosition</c>, and for lit drawing <c>vertexNormal</c> and <c>vertexColor</c>) and one
/// <c>viewProjection</c> matrix.
/// </summary>
internal sealed class BatchProgram : IDisposable
{
    public BatchProgram(string vertexSource, string fragmentSource)
    {
        Shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new GraphicsUnsupportedException("this display's OpenGL cannot run the batch shaders (OpenGL 3.3 is needed)");
        Position = Raylib.GetShaderLocationAttrib(Shader, "vertexPosition");
        if (Position < 0) throw new GraphicsUnsupportedException("the batch shader lost its position input");
        Normal = Raylib.GetShaderLocationAttrib(Shader, "vertexNormal");
        Color = Raylib.GetShaderLocationAttrib(Shader, "vertexColor");
        ViewProjection = Raylib.GetShaderLocation(Shader, "viewProjection");
    }

    public Shader Shader { get; }

    public int Position { get; }

    /// <summary>The normal's attribute location, or -1 for a shader without lighting (depth only).</summary>
    public int Normal { get; }

    /// <summary>The colour's attribute location, or -1 for a shader that draws no colour (depth only).</summary>
    public int Color { get; }

    public int ViewProjection { get; }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
