namespace Aftermath.App.Hosting;

/// <summary>
/// The game's icon, drawn by code at any size: a damaged house against a dawn sky with the rescue cross the injured
/// wear in the game. The window takes it at start-up, and tools/IconMaker writes it as the PNG the Linux build ships.
/// </summary>
public static class GameIcon
{
    private const int Samples = 4;

    private static readonly Rgb SkyTop = new(0.98f, 0.66f, 0.36f);
    private static readonly Rgb SkyBottom = new(0.45f, 0.36f, 0.55f);
    private static readonly Rgb Ground = new(0.20f, 0.22f, 0.27f);
    private static readonly Rgb Wall = new(0.96f, 0.90f, 0.78f);
    private static readonly Rgb Roof = new(0.72f, 0.30f, 0.22f);
    private static readonly Rgb Window = new(0.28f, 0.36f, 0.48f);
    private static readonly Rgb Cross = new(0.87f, 0.20f, 0.20f);
    private static readonly Rgb White = new(1f, 1f, 1f);

    /// <summary>The icon as <paramref name="size"/> x <paramref name="size"/> pixels, RGBA, rows from the top.</summary>
    public static byte[] Rgba(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            // Several samples a pixel smooth the edges of the shapes.
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                float u = (x + (sx + 0.5f) / Samples) / size, v = (y + (sy + 0.5f) / Samples) / size;
                if (!InsideRoundedSquare(u, v, 0.18f)) continue;
                var c = ColourAt(u, v);
                r += c.R; g += c.G; b += c.B; a += 1;
            }
            int i = (y * size + x) * 4;
            float n = Samples * Samples;
            // Straight (not premultiplied) alpha: the colour is the average of the covered samples.
            pixels[i] = ToByte(a > 0 ? r / a : 0);
            pixels[i + 1] = ToByte(a > 0 ? g / a : 0);
            pixels[i + 2] = ToByte(a > 0 ? b / a : 0);
            pixels[i + 3] = ToByte(a / n);
        }
        return pixels;
    }

    private static Rgb ColourAt(float u, float v)
    {
        if (Distance(u, v, 0.72f, 0.28f) < 0.15f)
        {
            bool bar = (MathF.Abs(u - 0.72f) < 0.035f && MathF.Abs(v - 0.28f) < 0.10f) || (MathF.Abs(v - 0.28f) < 0.035f && MathF.Abs(u - 0.72f) < 0.10f);
            return bar ? Cross : White;
        }
        if (v > 0.78f) return Ground;
        // The house: walls with a broken upper right corner, two windows, and a roof with a bite out of it.
        bool walls = u is > 0.22f and < 0.62f && v is > 0.50f and <= 0.78f && !(u > 0.52f && v < 0.50f + (u - 0.52f) * 1.2f);
        if (walls)
        {
            bool window = v is > 0.57f and < 0.66f && (u is > 0.28f and < 0.36f || u is > 0.46f and < 0.54f);
            bool door = u is > 0.37f and < 0.45f && v > 0.64f;
            return window || door ? Window : Wall;
        }
        bool roof = v is > 0.32f and <= 0.50f && MathF.Abs(u - 0.42f) < (v - 0.32f) * 1.3f && !(u > 0.47f && v < 0.44f);
        if (roof) return Roof;
        return Rgb.Lerp(SkyTop, SkyBottom, Math.Clamp((v - 0.05f) / 0.75f, 0f, 1f));
    }

    private static bool InsideRoundedSquare(float u, float v, float radius)
    {
        float dx = MathF.Max(MathF.Max(radius - u, u - (1 - radius)), 0);
        float dy = MathF.Max(MathF.Max(radius - v, v - (1 - radius)), 0);
        return dx * dx + dy * dy <= radius * radius;
    }

    private static float Distance(float u, float v, float cu, float cv) => MathF.Sqrt((u - cu) * (u - cu) + (v - cv) * (v - cv));

    private static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0, 255);

    private readonly record struct Rgb(float R, float G, float B)
    {
        public static Rgb Lerp(Rgb a, Rgb b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
    }
}
