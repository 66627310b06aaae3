namespace Aftermath.App.Hosting;

/// <summary>
/// The size the window opens at when the command line names none: the phone shape, scaled down when the monitor is
/// too small for it. A window taller than the screen opens with its bottom (where the buy buttons are) out of sight,
/// and the desktop's panels take some of the screen, so the window keeps a margin of the monitor around it.
/// </summary>
public static class WindowFit
{
    /// <summary>The share of the monitor's width and height the window may take at most.</summary>
    public const float MonitorShare = 0.9f;

    /// <summary>
    /// <paramref name="width"/> by <paramref name="height"/> when it fits the monitor's share, else the largest size of
    /// the same shape that does; a monitor whose size is not known (0) keeps the size asked for.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight, int minWidth, int minHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        float scale = MathF.Min(1f, MathF.Min(monitorWidth * MonitorShare / width, monitorHeight * MonitorShare / height));
        if (scale >= 1f) return (width, height);
        // The window's smallest size wins over the fit: below it the interface no longer has room for its text.
        scale = MathF.Max(scale, MathF.Max((float)minWidth / width, (float)minHeight / height));
        return ((int)MathF.Round(width * scale), (int)MathF.Round(height * scale));
    }

    /// <summary>Where a window of that size sits centred on the monitor at <paramref name="monitorX"/>, <paramref name="monitorY"/>.</summary>
    public static (int X, int Y) Centre(int width, int height, int monitorX, int monitorY, int monitorWidth, int monitorHeight) =>
        (monitorX + Math.Max(0, (monitorWidth - width) / 2), monitorY + Math.Max(0, (monitorHeight - height) / 2));
}
