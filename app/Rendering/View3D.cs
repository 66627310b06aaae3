using System.Numerics;
using Raylib_cs;

namespace Aftermath.App.Rendering;

/// <summary>
/// Enters a 3D view with a projection and view of our own choosing (Raylib's camera type fixes near and far), and
/// leaves it again; both matrices in Raylib's convention.
/// </summary>
internal static class View3D
{
    public static void Begin(in Matrix4x4 projection, in Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
    }

    /// <summary>Back to the screen's 2D projection (Raylib's end of a 3D mode pops what <see cref="Begin"/> pushed).</summary>
    public static void End() => Raylib.EndMode3D();
}
