using System.Numerics;
using Raylib_cs;
using Color = Aftermath.Engine.Color;

namespace Aftermath.App.Interface;

/// <summary>Flat shapes of the interface in screen pixels (origin top left, y down).</summary>
internal static class InterfaceDrawing
{
    private static readonly Color CoinFace = new(1f, 0.8f, 0.18f);
    private static readonly Color CoinRim = new(0.8f, 0.55f, 0.05f);
    private static readonly Color CoinShine = new(1f, 0.93f, 0.6f);

    public static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    public static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    /// <summary>A rectangle with corners of <paramref name="radius"/> pixels (square corners for 0).</summary>
    public static void Panel(Rectangle r, float radius, Color color)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        float shortSide = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f) Raylib.DrawRectangleRec(r, ToRaylib(color));
        else Raylib.DrawRectangleRounded(r, MathF.Min(1f, 2f * radius / shortSide), 10, ToRaylib(color));
    }

    /// <summary>The inline coin: a gold disc with a darker rim and a light centre.</summary>
    public static void Coin(Vector2 centre, float radius, float alpha)
    {
        if (radius <= 0f) return;
        Raylib.DrawCircleV(centre, radius, ToRaylib(CoinRim.WithAlpha(alpha)));
        Raylib.DrawCircleV(centre, radius * 0.82f, ToRaylib(CoinFace.WithAlpha(alpha)));
        Raylib.DrawRing(centre, radius * 0.5f, radius * 0.62f, 0f, 360f, 24, ToRaylib(CoinRim.WithAlpha(alpha * 0.7f)));
        Raylib.DrawCircleV(centre - new Vector2(radius * 0.3f, radius * 0.3f), radius * 0.16f, ToRaylib(CoinShine.WithAlpha(alpha)));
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
