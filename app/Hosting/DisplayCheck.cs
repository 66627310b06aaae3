namespace Aftermath.App.Hosting;

/// <summary>Tells before opening a window whether there is a display to open it on.</summary>
internal static class DisplayCheck
{
    public const string Advice = "run with --headless to play without a window, or under xvfb-run";

    /// <summary>On Linux a window needs an X11 or Wayland session; other systems always have a desktop.</summary>
    public static bool HasDisplay()
        => !OperatingSystem.IsLinux()
           || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
           || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
