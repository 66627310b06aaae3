using Aftermath.App.Hosting;
using Raylib_cs;

namespace Aftermath.Bench;

/// <summary>
/// The least a Raylib program does to show a frame, with the game's window flags: the floor the game's own start is
/// measured against (the startup bench runs it as a child process with --bare-window).
/// </summary>
public static class BareWindow
{
    public const string Argument = "--bare-window";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(360, 640, "bare window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        StartupStamp.Print(Console.Out);
        Raylib.CloseWindow();
        return 0;
    }
}
