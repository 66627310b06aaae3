using System.Numerics;
using Aftermath.Engine;
using Raylib_cs;
using Color = Aftermath.Engine.Color;

namespace Aftermath.App.Interface;

/// <summary>Flat shapes of the interface in screen pixels (origin top left, y down).</summary>
internal static class InterfaceDrawing
{
    private static readonly Color CoinFace = new(1f, 0.8f, 0.18f);
    private static readonly Color CoinRim = new(0.8f, 0.55f, 0.05f);
    private static readonly Color CoinShine = new(1f, 0.93f, 0.6f);

    // The counts the interface drew with before sizes chose them: never more than these.
    private const int MaxCornerSegments = 10, MaxCircleSegments = 36, MaxRingSegments = 24;
    private const float MaxStray = 0.25f;

    public static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    public static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    /// <summary>A rectangle with corners of <paramref name="radius"/> pixels (square corners for 0).</summary>
    public static void Panel(Rectangle r, float radius, Color color)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        float shortSide = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f) Raylib.DrawRectangleRec(r, ToRaylib(color));
        else
        {
            float roundness = MathF.Min(1f, 2f * radius / shortSide);
            // Raylib picks its own count below 4 segments per corner.
            int perCorner = Math.Max(4, Segments(roundness * shortSide / 2f, 90f, MaxCornerSegments));
            Raylib.DrawRectangleRounded(r, roundness, perCorner, ToRaylib(color));
        }
    }

    /// <summary>The inline coin: a gold disc with a darker rim and a light centre.</summary>
    public static void Coin(Vector2 centre, float radius, float alpha)
    {
        if (radius <= 0f) return;
        Disc(centre, radius, CoinRim.WithAlpha(alpha));
        Disc(centre, radius * 0.82f, CoinFace.WithAlpha(alpha));
        Raylib.DrawRing(centre, radius * 0.5f, radius * 0.62f, 0f, 360f, Segments(radius * 0.62f, 360f, MaxRingSegments), ToRaylib(CoinRim.WithAlpha(alpha * 0.7f)));
        Disc(centre - new Vector2(radius * 0.3f, radius * 0.3f), radius * 0.16f, CoinShine.WithAlpha(alpha));
    }

    /// <summary>A filled circle of <paramref name="radius"/> pixels.</summary>
    public static void Disc(Vector2 centre, float radius, Color color)
        => Raylib.DrawCircleSector(centre, radius, 0f, 360f, Segments(radius, 360f, MaxCircleSegments), ToRaylib(color));

    /// <summary>
    /// How many straight pieces an arc of <paramref name="degrees"/> on a circle of <paramref name="radius"/> pixels
    /// needs so that none strays more than a quarter pixel inside the true curve, and never more than
    /// <paramref name="most"/>. Every triangle costs a software renderer time; a quarter pixel is below what the eye
    /// can tell under multisampling.
    /// </summary>
    public static int Segments(float radius, float degrees, int most)
    {
        if (radius <= MaxStray) return 1;
        float step = 2f * MathF.Acos(1f - MaxStray / radius);
        return Math.Clamp((int)MathF.Ceiling(degrees * Mathf.Deg2Rad / step), 1, most);
    }

    /// <summary>
    /// <paramref name="r"/> moved the least that puts it inside a screen of <paramref name="width"/> by
    /// <paramref name="height"/> pixels, <paramref name="margin"/> from each edge; a rectangle too large for the screen
    /// is centred on it along that axis.
    /// </summary>
    public static Rectangle KeepOnScreen(Rectangle r, float width, float height, float margin)
    {
        r.X = Fit(r.X, r.Width, width, margin);
        r.Y = Fit(r.Y, r.Height, height, margin);
        return r;
    }

    private static float Fit(float start, float size, float screen, float margin)
    {
        if (size > screen - 2f * margin) return (screen - size) / 2f;
        return Math.Clamp(start, margin, screen - margin - size);
    }

    /// <summary>Limits drawing to a rectangle (whole pixels, grown outward) until <see cref="EndClip"/>.</summary>
    public static void BeginClip(Rectangle r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = (int)MathF.Ceiling(r.X + r.Width) - x, h = (int)MathF.Ceiling(r.Y + r.Height) - y;
        Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
    }

    public static void EndClip() => Raylib.EndScissorMode();
}
