using System.Collections.Concurrent;
using Aftermath.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Aftermath.App.Interface;

/// <summary>
/// A TrueType font rasterised into an atlas on the CPU, which is most of what loading a font costs (about 140 ms for
/// the interface's two faces), so it can run on another thread while the window opens; only the upload of the atlas
/// needs the window's OpenGL context. The result matches Raylib's own LoadFontEx: the same glyphs, rectangles and
/// padding, each glyph image cut from the atlas, so UnloadFont frees it the same way.
/// </summary>
internal sealed unsafe class FontRaster
{
    /// <summary>Raylib's padding around each glyph in a TrueType atlas.</summary>
    private const int Padding = 4;

    private static readonly ConcurrentDictionary<(string Path, int Size, int Count, bool Mipmapped), Task<FontRaster?>> Started = new();

    private readonly int size, count;
    private readonly GlyphInfo* glyphs;
    private readonly Rectangle* recs;
    private Image atlas;

    private FontRaster(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        this.size = size;
        this.count = count;
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
    }

    /// <summary>The code points the game's texts use: Latin-1 and the arrow of the upgrade cards ("2 → 3").</summary>
    public static int[] GameCodepoints(bool withArrow)
    {
        var codepoints = new int[withArrow ? 225 : 224];
        for (int i = 0; i < 224; i++) codepoints[i] = 32 + i;
        if (withArrow) codepoints[224] = '\u2192';
        return codepoints;
    }

    /// <summary>Starts rasterising, on a pool thread, the fonts the window's first frame needs.</summary>
    public static void StartGameFonts()
    {
        var fonts = Path.Combine(ContentStore.DefaultRoot, "fonts");
        Start(Path.Combine(fonts, "DejaVuSans.ttf"), UiFonts.RasterSize, GameCodepoints(withArrow: true), mipmapped: true);
        Start(Path.Combine(fonts, "DejaVuSans-Bold.ttf"), UiFonts.RasterSize, GameCodepoints(withArrow: true), mipmapped: true);
        Start(Path.Combine(fonts, "DejaVuSans.ttf"), Rendering.RenderContext.CaptionFontSize, GameCodepoints(withArrow: false), mipmapped: false);
    }

    private static void Start(string path, int size, int[] codepoints, bool mipmapped)
        => Started.GetOrAdd((path, size, codepoints.Length, mipmapped), _ => Task.Run(() => Rasterise(path, size, codepoints, mipmapped)));

    /// <summary>
    /// The font at <paramref name="path"/> as a texture-backed font (on the window's thread), from a raster started
    /// earlier or made now; null when the file is missing or unreadable. A <paramref name="mipmapped"/> atlas comes
    /// with its smaller levels made on the CPU: a software OpenGL spends over 100 ms on its first glGenerateMipmap.
    /// </summary>
    public static Font? Load(string path, int size, int[] codepoints, bool mipmapped)
    {
        var raster = Started.TryRemove((path, size, codepoints.Length, mipmapped), out var started)
            ? started.GetAwaiter().GetResult()
            : Rasterise(path, size, codepoints, mipmapped);
        return raster?.Upload();
    }

    private static FontRaster? Rasterise(string path, int size, int[] codepoints, bool mipmapped)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, size, wanted, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        // As Raylib does: each glyph's image becomes its cut of the atlas (alpha included), for drawing into images.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        if (mipmapped) Raylib.ImageMipmaps(&atlas);
        return new FontRaster(size, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>Uploads the atlas; the font owns the glyph data from then on (UnloadFont frees it).</summary>
    private Font Upload()
    {
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        atlas = default;
        return font;
    }
}
