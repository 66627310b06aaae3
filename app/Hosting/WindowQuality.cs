using Aftermath.App.Cli;
using Aftermath.App.Rendering;
using Aftermath.Engine;
using Raylib_cs;

namespace Aftermath.App.Hosting;

/// <summary>
/// Keeps the window's look at the chosen graphics quality: <c>--quality</c> for the run, else the stored choice,
/// followed every frame so that a change in the settings applies at once. Multisampling is fixed when the window
/// opens, so for Auto the renderer is asked first: the one the last start found, else a hidden window's (which costs as
/// long as opening the real one, so only a first start pays it). A change of it while running is noted and follows at
/// the next start, and so does a new graphics card.
/// </summary>
internal sealed class WindowQuality(World world, AppOptions options, TextWriter output, TextWriter error)
{
    private readonly QualityPreference preference = new(error);
    private RenderContext? context;
    private FrameStats? stats;
    private string? renderer;
    private bool multisampled;
    private GraphicsQuality chosen;

    /// <summary>The OpenGL renderer's name as the last window found it.</summary>
    public const string RendererKey = "graphics_renderer";

    private GraphicsQuality Chosen => options.Quality ?? preference.Read(world.Preferences);

    /// <summary>Whether to open the window multisampled: at High, and at Auto unless the renderer is a software one.</summary>
    public bool Multisampled()
    {
        var wanted = Chosen;
        multisampled = QualityChoice.Resolve(wanted, wanted == GraphicsQuality.Auto ? RememberedRenderer() ?? ProbeRenderer() : null) == GraphicsQuality.High;
        return multisampled;
    }

    private string? RememberedRenderer() => world.Preferences.GetString(RendererKey, "") is { Length: > 0 } name ? name : null;

    /// <summary>The renderer's name from a small hidden window, closed again before the real one opens.</summary>
    private static string? ProbeRenderer()
    {
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Aftermath");
        if (!Raylib.IsWindowReady()) return null;
        var name = GlRendererName.Read();
        Raylib.CloseWindow();
        return name;
    }

    public void WindowOpened(RenderContext renderContext, FrameStats? frameStats)
    {
        context = renderContext;
        stats = frameStats;
        renderer = GlRendererName.Read();
        if (renderer is not null && renderer != RememberedRenderer()) world.Preferences.SetString(RendererKey, renderer);
        chosen = Chosen;
        Apply();
    }

    /// <summary>Applies a changed choice; called once a frame, allocating nothing while the choice stays.</summary>
    public void Follow()
    {
        var now = Chosen;
        if (now == chosen) return;
        chosen = now;
        Apply();
        if ((context!.Quality == GraphicsQuality.High) != multisampled)
            output.WriteLine($"aftermath: graphics quality {context.Quality} from now on; multisampling {(multisampled ? "stays on until" : "comes on at")} the next start");
    }

    private void Apply()
    {
        context!.Quality = QualityChoice.Resolve(chosen, renderer);
        if (stats is not null) stats.Quality = QualityChoice.Describe(chosen, renderer);
    }
}
