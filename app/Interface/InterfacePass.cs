/*
 * Turns the draw list that the world's UISystem collects into Raylib calls. For each item, Draw
 * lets Place work out a pixel rectangle and a scale in pixels per canvas unit, mixes the colour,
 * and hands all three to DrawImage or DrawText. Canvas sizes such as corner radius and font size
 * become pixels only through that scale. The fonts and sprite textures are made in the
 * constructor, shared by the drawing methods and released by Dispose.
 */
using System.Numerics;
using Aftermath.App.Rendering;
using Aftermath.Engine;
using Raylib_cs;
using Camera = Aftermath.Engine.Camera;
using Color = Aftermath.Engine.Color;
using Image = Aftermath.Engine.Image;

namespace Aftermath.App.Interface;

/// <summary>
/// Draws the world's canvases over the 3D scene in the interface's drawing order: screen-space canvases by their
/// rectangles, world-space canvases (texts over characters) at their transforms projected through the camera.
/// It also hands the world its font measure, so that layouts fit the labels as drawn.
/// </summary>
internal sealed class InterfacePass : IRenderPass, IDisposable
{
    /// <summary>The most pieces a radial fill is drawn with (what it always took before sizes chose).</summary>
    private const int RadialFillSegments = 48;

    /// <summary>Pixels between a world-space label kept on screen and the window's edge.</summary>
    private const float WorldLabelMargin = 6f;

    /// <summary>The eight directions a text's outline is drawn in, around the text itself.</summary>
    private static readonly Vector2[] OutlineDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    /// <summary>
    /// Reused by each Draw call and emptied at its end, so the list keeps its capacity but holds no
    /// graphics between frames.
    /// </summary>
    private readonly List<UIDrawItem> items = new();
    private readonly UiFonts fonts;
    private readonly SpriteTextures sprites;

    public InterfacePass(RenderContext context)
    {
        string content = ContentStore.DefaultRoot;
        fonts = new UiFonts(Path.Combine(content, "fonts"));
        sprites = new SpriteTextures(Path.Combine(content, "sprites"));
        UISystem.Of(context.World).TextMeasurer = fonts;
    }

    public RenderStage Stage => RenderStage.Screen;

    public void Draw(RenderContext context)
    {
        UISystem.Of(context.World).CollectDrawList(items);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Alpha <= 0.002f) continue;
            var graphic = item.Graphic;
            if (!Place(graphic, item.Canvas, context, out var rect, out float scale)) continue;
            // Alphas multiply: a graphic at 0.8 with a tint of 1 in an item at 0.5 is drawn at
            // 0.4. The tests against 0.002 drop what is under about half a step of an 8-bit
            // channel.
            var color = InterfaceDrawing.Multiply(graphic.color, graphic.tint);
            color = color.WithAlpha(color.a * item.Alpha);
            if (color.a <= 0.002f) continue;
            switch (graphic)
            {
                case Image image:
                    DrawImage(image, rect, scale, color);
                    break;
                case Text text:
                    if (text.GetComponent<Outline>() is { isActiveAndEnabled: true } outline)
                    {
                        // The outline is eight shifted copies drawn before the text, so that the
                        // text covers their middle. The shift grows with the font but is at least
                        // one pixel: width 0.05 at font size 90 and scale 0.5 gives 2.25 pixels.
                        var edge = outline.effectColor.WithAlpha(outline.effectColor.a * item.Alpha * graphic.color.a);
                        float offset = MathF.Max(1f, outline.width * text.fontSize * scale);
                        for (int d = 0; d < OutlineDirections.Length; d++)
                        {
                            var shift = OutlineDirections[d] * offset;
                            DrawText(text, new Rectangle(rect.X + shift.X, rect.Y + shift.Y, rect.Width, rect.Height), scale, edge, coins: false);
                        }
                    }
                    DrawText(text, rect, scale, color);
                    break;
            }
        }
        items.Clear();
    }

    /// <summary>The graphic's rectangle in screen pixels (top-left origin) and its pixels per canvas unit.</summary>
    private static bool Place(Graphic graphic, Canvas canvas, RenderContext context, out Rectangle rect, out float scale)
    {
        var rt = graphic.rectTransform;
        int height = context.ScreenHeight;
        if (canvas.renderMode == RenderMode.ScreenSpaceOverlay)
        {
            // The engine's y runs up and Raylib's runs down, so the top edge is the height less
            // yMax: with a height of 1280 and yMax 1260, the rectangle starts at 20.
            var r = rt.GetScreenRect();
            scale = rt.GetPixelScale().Y;
            rect = new Rectangle(r.x, height - r.yMax, r.width, r.height);
            return r.width > 0f && r.height > 0f;
        }
        rect = default;
        scale = 0f;
        if (context.Camera is not Camera camera) return false;
        var anchor = graphic.transform.position;
        var screen = camera.WorldToScreenPoint(anchor);
        // Rejects points behind the camera or nearer than its near plane; their depth must not
        // reach the perspective division below.
        if (screen.Z <= camera.nearClipPlane) return false;
        // Divides the window height by the world height visible at the label's depth. With a 60
        // degree field of view, depth 10 and 1280 pixels, that is 1280 / 11.55, or about 111
        // pixels per world unit.
        float pixelsPerUnit = camera.orthographic
            ? height / (2f * camera.orthographicSize)
            : height / (2f * screen.Z * MathF.Tan(camera.fieldOfView * Mathf.Deg2Rad * 0.5f));
        // Only the scale is taken from the transform, not its rotation, so world-space labels are
        // drawn upright and facing the screen.
        var lossy = graphic.transform.lossyScale;
        var size = rt.rect.size * new Vector2(lossy.X, lossy.Y) * pixelsPerUnit;
        scale = lossy.Y * pixelsPerUnit;
        if (size.X <= 0f || size.Y <= 0f || scale <= 0f) return false;
        var pivot = rt.pivot;
        float px = screen.X, py = height - screen.Y;
        // The pivot counts up from the bottom while the rectangle starts at its top, hence 1 -
        // pivot.Y: a pivot of 0 puts the bottom edge on the projected point.
        rect = new Rectangle(px - size.X * pivot.X, py - size.Y * (1f - pivot.Y), size.X, size.Y);
        // A label over something in view is read whole: it slides in from the edge rather than running off it.
        if (px >= 0f && px <= context.ScreenWidth && py >= 0f && py <= height)
            rect = InterfaceDrawing.KeepOnScreen(rect, context.ScreenWidth, height, WorldLabelMargin);
        return true;
    }

    private void DrawImage(Image image, Rectangle r, float scale, Color color)
    {
        float radius = image.cornerRadius * scale;
        bool filled = image.type == Image.Type.Filled;
        float fill = image.fillAmount;
        if (filled && fill <= 0f) return;
        if (filled && image.fillMethod == Image.FillMethod.Radial360)
        {
            // Raylib's angles grow clockwise on screen from the right, so -90 is the top. A
            // clockwise fill of 0.25 covers -90 to 0, the upper right quarter. This branch draws a
            // plain sector, without sprite or corner radius.
            var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
            float sweep = 360f * fill * (image.fillClockwise ? 1f : -1f);
            float discRadius = MathF.Min(r.Width, r.Height) / 2f;
            int pieces = InterfaceDrawing.Segments(discRadius, MathF.Abs(sweep), RadialFillSegments);
            Raylib.DrawCircleSector(centre, discRadius, -90f, -90f + sweep, pieces, InterfaceDrawing.ToRaylib(color));
            return;
        }
        // A partial fill draws the whole image through a clip instead of shrinking it, so the
        // texture is not squeezed and the rounded corners keep their shape.
        bool clip = filled && fill < 1f;
        if (clip) InterfaceDrawing.BeginClip(FillClip(image, r, fill));
        // A loaded texture wins; the drawn coin stands in only when no "coin" texture loads, and
        // takes just the alpha of the colour. Anything else becomes a panel.
        if (image.sprite is { } sprite && sprites.TryGet(sprite.name, out var texture))
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), r, Vector2.Zero, 0f, InterfaceDrawing.ToRaylib(color));
        else if (image.sprite is { name: "coin" })
            InterfaceDrawing.Coin(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), MathF.Min(r.Width, r.Height) / 2f, color.a);
        else
            InterfaceDrawing.Panel(r, radius, color);
        if (clip) InterfaceDrawing.EndClip();
    }

    /// <summary>
    /// The part of the rectangle a linear fill leaves visible; methods other than Vertical count as
    /// horizontal. At 0.62 of a 300 pixel width it is 186 pixels wide, on the left for origin 0 and
    /// on the right for origin 1.
    /// </summary>
    private static Rectangle FillClip(Image image, Rectangle r, float fill)
    {
        bool fromFar = image.fillOrigin == 1;
        if (image.fillMethod == Image.FillMethod.Vertical)
        {
            // Origin 0 fills from the bottom, which is the far end in y-down screen space.
            float h = r.Height * fill;
            return new Rectangle(r.X, fromFar ? r.Y : r.Y + r.Height - h, r.Width, h);
        }
        float w = r.Width * fill;
        return new Rectangle(fromFar ? r.X + r.Width - w : r.X, r.Y, w, r.Height);
    }

    /// <summary>Draws the text's runs; <paramref name="coins"/> false leaves the inline coins out (an outline pass).</summary>
    private void DrawText(Text text, Rectangle r, float scale, Color color, bool coins = true)
    {
        float fontPx = text.fontSize * scale;
        if (fontPx < 1f) return;
        // Arranging works in canvas units, so the pixel width is divided by the scale here and
        // line widths are multiplied by it below. It must precede the reads of the runs and line
        // widths.
        int lines = text.Arrange(r.Width / scale);
        var runs = text.ArrangedRuns;
        float lineHeight = fontPx * fonts.LineHeight;
        // The alignment value is a cell of a 3 by 3 grid, and column and row give 0, half or all
        // of the spare space. Value 5 is column 2, row 1: right-aligned, centred vertically.
        int column = (int)text.alignment % 3, row = (int)text.alignment / 3;
        float top = r.Y + (r.Height - lines * lineHeight) * row * 0.5f;
        var source = text.text.AsSpan();
        // No run has line -1, so the first one sets x and y.
        int line = -1;
        float x = 0f, y = 0f;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.Line != line)
            {
                line = run.Line;
                x = r.X + (r.Width - text.ArrangedLineWidth(line) * scale) * column * 0.5f;
                y = top + line * lineHeight;
            }
            if (run.IsSprite)
            {
                if (coins) InterfaceDrawing.Coin(new Vector2(x + fontPx * 0.5f, y + lineHeight * 0.5f), fontPx * 0.42f, color.a);
                // A coin takes one font size of width even when it is not drawn, which keeps the
                // outline copies in step with the text.
                x += fontPx;
                continue;
            }
            var span = source.Slice(run.Start, run.Length);
            // Centres the glyphs in their line: a 50 pixel font has 60 pixel lines and starts 5
            // pixels down.
            fonts.Draw(span, new Vector2(x, y + (lineHeight - fontPx) * 0.5f), fontPx, text.fontStyle, color);
            x += fonts.MeasureWidth(span, fontPx, text.fontStyle);
        }
    }

    public void Dispose()
    {
        // Both unload GPU textures, so this has to run while the Raylib window is still open.
        sprites.Dispose();
        fonts.Dispose();
    }
}
