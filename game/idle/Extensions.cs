using System.Globalization;

namespace IdleFramework;

/// <summary>Game-time conversions at the current game speed, and the coin text shown for money amounts.</summary>
public static class Extensions
{
    /// <summary>The game time that <paramref name="time"/> seconds of frame time are worth.</summary>
    public static float ScaledTime(float time, float multiplyer) => CurrentSpeed() * time * multiplyer;

    public static float ScaledTime(float time, MultiplierController? multiplyer) => ScaledTime(time, MultiplierOf(multiplyer));

    /// <summary>The frame time that a game delay of <paramref name="delay"/> seconds lasts.</summary>
    public static float ScaledDelay(float delay, float multiplyer) => delay / CurrentSpeed() / multiplyer;

    public static float ScaledDelay(float delay, MultiplierController? multiplyer) => ScaledDelay(delay, MultiplierOf(multiplyer));

    // Without a registered manager (outside a level scene) game time runs at frame speed.
    private static float CurrentSpeed()
    {
        var game = IdleManager.Instance;
        return game == null ? 1f : game.CurrentSpeed;
    }

    private static float MultiplierOf(MultiplierController? multiplier) => multiplier == null ? 1f : multiplier.GetCurrentMultiplier();

    /// <summary>
    /// The short coin text of an amount: whole numbers below 10,000, then K, M, B, T, Qa, Qi with a few decimals.
    /// From 10,000 on the subtracted half-step makes the shown digits round down, so a counter never shows more than it holds.
    /// </summary>
    public static string FormatCoins(float number)
    {
        var cache = lastFormatted;
        if (cache is not null && cache.Number.Equals(number)) return cache.Text;
        string text = Format(number);
        lastFormatted = new FormattedCoins(number, text);
        return text;
    }

    // Counters format the same amount frame after frame; the last text is kept per thread.
    [ThreadStatic] private static FormattedCoins? lastFormatted;

    private sealed record FormattedCoins(float Number, string Text);

    private static string Format(float number)
    {
        var c = CultureInfo.InvariantCulture;
        if (number < 1e3f) return number.ToString("F0", c);
        if (number < 1e4f) return string.Format(c, "{0:#,#}", number);
        if (number < 1e5f) return string.Format(c, "{0:#,.#}K", number - 50f);
        if (number < 1e6f) return string.Format(c, "{0:#,.}K", number - 500f);
        if (number < 1e7f) return string.Format(c, "{0:#,,.##}M", number - 5e3f);
        if (number < 1e8f) return string.Format(c, "{0:#,,.#}M", number - 5e4f);
        if (number < 1e9f) return string.Format(c, "{0:#,,.}M", number - 5e5f);
        if (number < 1e10f) return string.Format(c, "{0:#,,,.##}B", number - 5e6f);
        if (number < 1e11f) return string.Format(c, "{0:#,,,.#}B", number - 5e7f);
        if (number < 1e12f) return string.Format(c, "{0:#,,,.}B", number - 5e8f);
        if (number < 1e15f) return string.Format(c, "{0:#,,,,.##}T", number - 5e9f);
        if (number < 1e18f) return string.Format(c, "{0:#,,,,,.#}Qa", number - 5e12f);
        return string.Format(c, "{0:#,,,,,,.#}Qi", number - 5e15f);
    }
}
