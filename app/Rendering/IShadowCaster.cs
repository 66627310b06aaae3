namespace Aftermath.App.Rendering;

/// <summary>A World pass whose drawings throw shadows; the renderer draws its casters into the sun's shadow map first.</summary>
internal interface IShadowCaster
{
    /// <summary>Widens <paramref name="bounds"/> (engine space) by everything <see cref="DrawCasters"/> will draw.</summary>
    void GrowBounds(ref WorldBounds bounds);

    /// <summary>Draws the casters through <see cref="RenderContext.DrawPrimitive"/>; the renderer has set the depth-only state.</summary>
    void DrawCasters(RenderContext context);
}
