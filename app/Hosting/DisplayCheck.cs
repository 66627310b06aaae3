using System.Runtime.InteropServices;

namespace Aftermath.App.Hosting;

/// <summary>
/// Tells before opening a window whether there is a display to open it on. On Linux the window library talks to an
/// X server (Wayland desktops provide one through XWayland), and asking it to open an unreachable display crashes the
/// process, so the display is tried here first.
/// </summary>
internal static partial class DisplayCheck
{
    public const string Advice = "run with --headless to play without a window, or under xvfb-run";

    /// <summary>Null when a window can be opened, else why not in a few words.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "DISPLAY is not set and the window needs X11 (XWayland)";
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return $"the X display '{display}' cannot be reached";
            XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
