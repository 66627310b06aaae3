using Aftermath.App.Audio;
using Aftermath.App.Cli;
using Aftermath.App.Input;
using Aftermath.App.Rendering;
using Aftermath.Engine;
using Raylib_cs;

namespace Aftermath.App.Hosting;

/// <summary>The desktop window: feeds the window's state in, steps the world by the real frame time, draws it.</summary>
internal static class WindowRun
{
    /// <summary>A stalled frame (a dragged window, a debugger stop) counts as this long at most, so nothing leaps.</summary>
    public const float MaxFrameDelta = 0.1f;

    /// <summary>The smallest window the interface still has room in.</summary>
    private const int MinWidth = 180, MinHeight = 320;

    /// <summary>
    /// Opens the window and plays in it. <paramref name="finishStart"/> waits for the start scene, which loads while the
    /// window opens; it gives an exit code when the start failed, else the demo's caption (null for the game).
    /// </summary>
    public static int Run(World world, AppOptions options, Func<(int? Failure, string? Caption)> finishStart, TextWriter output, TextWriter error)
    {
        var quality = new WindowQuality(world, options, output, error);
        string? caption;
        using (var display = DisplayCheck.Run())
        {
            if (display.Problem is { } problem)
            {
                if (finishStart().Failure is int startFailure) return startFailure;
                error.WriteLine($"aftermath: no display to open a window on ({problem}); {DisplayCheck.Advice}");
                return ExitCodes.Failure;
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
            if (quality.Multisampled()) flags |= ConfigFlags.Msaa4xHint;
            // The monitor is only known once the window library runs: the window opens hidden and is fitted first.
            bool fit = options.WindowWidth is null;
            if (fit) flags |= ConfigFlags.HiddenWindow;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(world.ScreenWidth, world.ScreenHeight, "Aftermath");
            int? failure = null;
            bool started = false;
            try
            {
                (failure, caption) = finishStart();
                started = failure is null;
            }
            finally
            {
                // A start that failed or threw closes the window it opened beside.
                if (!started && Raylib.IsWindowReady()) Raylib.CloseWindow();
            }
            if (failure is int code) return code;
            if (fit && Raylib.IsWindowReady()) FitToMonitor(world);
            // Raylib keeps the flags of an earlier window; this one is meant to be seen.
            if (Raylib.IsWindowReady()) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        StartupStamp.Mark("window open");
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine($"aftermath: the window could not be opened on this display; {DisplayCheck.Advice}");
            return ExitCodes.Failure;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            SetIcon();
            world.UrlOpener = static url => SystemBrowser.Open(url);
            Raylib.SetWindowMinSize(MinWidth, MinHeight);
            Raylib.SetTargetFPS(60);
            RenderContext context;
            try
            {
                context = new RenderContext(world) { Caption = caption };
            }
            catch (GraphicsUnsupportedException e)
            {
                error.WriteLine($"aftermath: {e.Message}");
                return ExitCodes.Failure;
            }
            using var ownedContext = context;
            StartupStamp.Mark("render context ready");
            using var sound = OpenSound(world, output);
            StartupStamp.Mark("sound open");
            using var renderer = new SceneRenderer(context);
            StartupStamp.Mark("renderer ready");
            using var stop = new StopSignal();
            var feeds = InputFeeds.Create();
            var stats = options.Stats ? new FrameStats(output) : null;
            quality.WindowOpened(context, stats);
            int result = Loop(world, options, renderer, quality, feeds, stop, stats, output, error);
            stats?.Summary();
            return result;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Scales the default window down to the monitor it opens on, when that is too small for it, and centres it there.</summary>
    private static void FitToMonitor(World world)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor), monitorHeight = Raylib.GetMonitorHeight(monitor);
        var (width, height) = WindowFit.Fit(world.ScreenWidth, world.ScreenHeight, monitorWidth, monitorHeight, MinWidth, MinHeight);
        if (width == world.ScreenWidth && height == world.ScreenHeight) return;
        Raylib.SetWindowSize(width, height);
        var at = Raylib.GetMonitorPosition(monitor);
        var (x, y) = WindowFit.Centre(width, height, (int)at.X, (int)at.Y, monitorWidth, monitorHeight);
        Raylib.SetWindowPosition(x, y);
        (world.ScreenWidth, world.ScreenHeight) = (width, height);
    }

    /// <summary>The sound device, or (with one line saying so) the silent backend when the machine has none.</summary>
    private static RaylibAudioBackend? OpenSound(World world, TextWriter output)
    {
        var device = RaylibAudioBackend.Open();
        var mixer = AudioMixer.For(world);
        if (device is null)
        {
            output.WriteLine("aftermath: no sound device found; the game runs silently");
            mixer.AddOutput(new SilentAudioBackend());
            return null;
        }
        mixer.AddOutput(device);
        return device;
    }

    /// <summary>The game's own icon in the title bar and the task switcher; the window system copies the pixels.</summary>
    private static unsafe void SetIcon()
    {
        const int size = 64;
        var pixels = GameIcon.Rgba(size);
        fixed (byte* data = pixels)
        {
            Raylib.SetWindowIcon(new Raylib_cs.Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    private static int Loop(World world, AppOptions options, SceneRenderer renderer, WindowQuality quality, IFrameFeed[] feeds, StopSignal stop, FrameStats? stats, TextWriter output, TextWriter error)
    {
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !world.QuitRequested && !stop.Requested)
        {
            stats?.BeginUpdate();
            for (int i = 0; i < feeds.Length; i++) feeds[i].BeforeStep(world);
            world.Step(Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameDelta));
            if (frame == 0) StartupStamp.Mark("first update");
            stats?.EndUpdate();
            quality.Follow();
            Raylib.BeginDrawing();
            stats?.BeginDraw();
            renderer.Draw();
            if (frame == 0) StartupStamp.Mark("first draw submitted");
            if (stats is not null)
            {
                // Hands the last batched shapes to the driver now, so the swap's wait for the display is not counted.
                Rlgl.DrawRenderBatchActive();
                stats.EndDraw();
            }
            bool last = ++frame >= options.Frames;
            string? failure = last && options.ScreenshotPath is { } path ? Screenshot.Save(path) : null;
            Raylib.EndDrawing();
            if (frame == 1 && options.StartupStamp) StartupStamp.Print(output);
            if (failure is not null)
            {
                error.WriteLine($"aftermath: {failure}");
                return ExitCodes.Failure;
            }
            stats?.EndFrame();
            if (last) break;
        }
        return ExitCodes.Ok;
    }
}
