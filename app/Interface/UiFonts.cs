using System.Numerics;
using System.Text;
using Aftermath.Engine;
using Raylib_cs;
using Color = Aftermath.Engine.Color;
using FontStyle = Aftermath.Engine.FontStyle;

namespace Aftermath.App.Interface;

/// <summary>
/// The interface's fonts: DejaVu Sans and its bold face from content/fonts, rasterised large and mipmapped so labels
/// stay crisp at phone sizes; Raylib's default font when the files are missing. Measures and draws character spans
/// without allocating.
/// </summary>
internal sealed unsafe class UiFonts : ITextMeasurer, IDisposable
{
    public const int RasterSize = 72;
    private const float Spacing = 0f;

    private readonly Font regular;
    private readonly Font bold;
    private readonly bool ownsRegular, ownsBold;
    private byte[] utf8 = new byte[256];

    public UiFonts(string fontFolder)
    {
        (regular, ownsRegular) = Load(Path.Combine(fontFolder, "DejaVuSans.ttf"), null);
        (bold, ownsBold) = Load(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf"), ownsRegular ? regular : null);
        LineHeight = 1.2f;
    }

    public float LineHeight { get; }

    private static (Font Font, bool Owned) Load(string path, Font? fallback)
    {
        if (File.Exists(path))
        {
            // Latin-1 and the arrow of the upgrade cards cover the game's texts; the glyph set is kept small so the
            // atlas stays small at a large raster size. The start of the game may have rasterised it already.
            if (FontRaster.Load(path, RasterSize, FontRaster.GameCodepoints(withArrow: true), mipmapped: true) is { } font && Raylib.IsFontValid(font))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, true);
            }
        }
        return (fallback ?? Raylib.GetFontDefault(), false);
    }

    private Font For(FontStyle style) => style == FontStyle.Bold ? bold : regular;

    public float MeasureWidth(ReadOnlySpan<char> line, float fontSize, FontStyle style) => Measure(line, fontSize, style).X;

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        if (text.IsEmpty) return new Vector2(0f, fontSize);
        Encode(text);
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(For(style), (sbyte*)p, fontSize, Spacing);
    }

    /// <summary>Draws text with its top-left corner at <paramref name="topLeft"/> (screen pixels, y down).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, FontStyle style, Color color)
    {
        if (text.IsEmpty) return;
        Encode(text);
        fixed (byte* p = utf8) Raylib.DrawTextEx(For(style), (sbyte*)p, topLeft, fontSize, Spacing, InterfaceDrawing.ToRaylib(color));
    }

    private void Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < needed) utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        int written = Encoding.UTF8.GetBytes(text, utf8);
        utf8[written] = 0;
    }

    public void Dispose()
    {
        if (ownsBold) Raylib.UnloadFont(bold);
        if (ownsRegular) Raylib.UnloadFont(regular);
    }
}
