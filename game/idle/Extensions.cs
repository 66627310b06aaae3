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

    // The amount is widened to double before anything else: a single-precision amount is rounded to 7 significant
    // digits on the way into a format, which can carry it over the next shown digit (19,999.996 showed "20K"). Each
    // row subtracts half the step of the precision it shows, so its rounding becomes rounding down, and a row begins
    // at its exact power of ten.
    private static string Format(float amount)
    {
        var c = CultureInfo.InvariantCulture;
        double number = amount;
        if (number < 1e3) return number.ToString("F0", c);
        if (number < 1e4) return string.Format(c, "{0:#,#}", number);
        if (number < 1e5) return string.Format(c, "{0:#,.#}K", number - 50d);
        if (number < 1e6) return string.Format(c, "{0:#,.}K", number - 500d);
        if (number < 1e7) return string.Format(c, "{0:#,,.##}M", number - 5e3);
        if (number < 1e8) return string.Format(c, "{0:#,,.#}M", number - 5e4);
        if (number < 1e9) return string.Format(c, "{0:#,,.}M", number - 5e5);
        if (number < 1e10) return string.Format(c, "{0:#,,,.##}B", number - 5e6);
        if (number < 1e11) return string.Format(c, "{0:#,,,.#}B", number - 5e7);
        if (number < 1e12) return string.Format(c, "{0:#,,,.}B", number - 5e8);
        if (number < 1e15) return string.Format(c, "{0:#,,,,.##}T", number - 5e9);
        if (number < 1e18) return string.Format(c, "{0:#,,,,,.#}Qa", number - 5e13);
        return string.Format(c, "{0:#,,,,,,.#}Qi", number - 5e16);
    }
}
