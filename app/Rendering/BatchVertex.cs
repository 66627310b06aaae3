using System.Numerics;
using System.Runtime.InteropServices;

namespace Aftermath.App.Rendering;

/// <summary>One vertex of a <see cref="VertexBatch"/>: already placed in Raylib's world space, with its colour.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct BatchVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Color;
}
