using System.Runtime.InteropServices;

namespace Aftermath.App.Hosting;

/// <summary>
/// Tells before opening a window whether there is a display to open it on. On Linux the window library talks to an
/// X server (Wayland desktops provide one through XWayland), and asking it to open an unreachable display crashes the
/// process, so the display is tried here first. The trial connection stays open until the window is up: an X server
/// resets when its last client leaves, and a window opened during that reset fails.
/// </summary>
internal sealed partial class DisplayCheck : IDisposable
{
    public const string Advice = "run with --headless to play without a window, or under xvfb-run";

    private IntPtr connection;

    private DisplayCheck(string? problem, IntPtr connection)
    {
        Problem = problem;
        this.connection = connection;
    }

    /// <summary>Null when a window can be opened, else why not in a few words.</summary>
    public string? Problem { get; }

    public static DisplayCheck Run()
    {
        if (!OperatingSystem.IsLinux()) return new DisplayCheck(null, IntPtr.Zero);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return new DisplayCheck(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "DISPLAY is not set and the window needs X11 (XWayland)", IntPtr.Zero);
        try
        {
            var connection = XOpenDisplay(display);
            return connection == IntPtr.Zero
                ? new DisplayCheck($"the X display '{display}' cannot be reached", IntPtr.Zero)
                : new DisplayCheck(null, connection);
        }
        catch (DllNotFoundException)
        {
            return new DisplayCheck("the X11 client library (libX11.so.6) is not installed", IntPtr.Zero);
        }
    }

    public void Dispose()
    {
        if (connection == IntPtr.Zero) return;
        XCloseDisplay(connection);
        connection = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
