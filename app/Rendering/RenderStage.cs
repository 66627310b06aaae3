namespace Aftermath.App.Rendering;

/// <summary>Where a pass draws: inside the scene camera's 3D view, or over it in screen pixels.</summary>
internal enum RenderStage
{
    /// <summary>World units, depth-tested, lit by the scene's light through <see cref="RenderContext.DrawPrimitive"/>.</summary>
    World,

    /// <summary>Screen pixels, origin at the top left, drawn after the 3D view (interface, texts).</summary>
    Screen,
}
