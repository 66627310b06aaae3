namespace Aftermath.App.Rendering;

/// <summary>
/// A World pass whose drawings throw shadows; the renderer draws its casters into the sun's shadow map first. Casters
/// that keep still are drawn into a picture of their own only when they change, and the map starts from that.
/// </summary>
internal interface IShadowCaster
{
    /// <summary>
    /// Widens <paramref name="bounds"/> (engine space) by everything <see cref="DrawCasters"/> will draw, and sorts
    /// the casters of this frame into still and moving ones.
    /// </summary>
    void GrowBounds(ref WorldBounds bounds);

    /// <summary>Moves on whenever the still casters change (one of them moved or left, or another settled).</summary>
    int StillVersion { get; }

    /// <summary>
    /// Draws the still or the moving casters sorted by the last <see cref="GrowBounds"/> through the context's
    /// queue; the renderer has set the depth-only state.
    /// </summary>
    void DrawCasters(RenderContext context, bool still);
}
