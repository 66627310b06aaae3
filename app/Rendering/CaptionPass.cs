using System.Numerics;
using Aftermath.Engine;

namespace Aftermath.App.Rendering;

/// <summary>Shows the host's one-line caption (for example that the built-in demo scene is running) at the bottom.</summary>
internal sealed class CaptionPass : IRenderPass
{
    private static readonly Color Shade = new(0f, 0f, 0f, 0.45f);

    public RenderStage Stage => RenderStage.Screen;

    public void Draw(RenderContext context)
    {
        if (context.Caption is not { Length: > 0 } caption) return;
        float size = Math.Max(18f, context.ScreenHeight / 48f);
        float height = size * 1.8f;
        float top = context.ScreenHeight - height;
        context.FillRectangle(0, top, context.ScreenWidth, height, Shade);
        var extent = context.MeasureText(caption, size);
        context.DrawText(caption, new Vector2((context.ScreenWidth - extent.X) / 2f, top + (height - extent.Y) / 2f), size, Color.white);
    }
}
