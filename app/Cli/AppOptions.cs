using Aftermath.App.Rendering;
using LumoxSDK;

namespace Aftermath.App.Cli;

/// <summary>What the command line asked for; every field keeps its default when its option is absent.</summary>
public sealed class AppOptions
{
    public bool Headless { get; set; }

    /// <summary>Frames to run before quitting; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; set; }

    public string? ScreenshotPath { get; set; }

    public string? DataDir { get; set; }

    /// <summary>The window's size at start, and the screen size the layout of a headless run uses; null keeps the phone shape.</summary>
    public int? WindowWidth { get; set; }

    public int? WindowHeight { get; set; }

    public int? SceneIndex { get; set; }

    public bool ShowHelp { get; set; }

    /// <summary>The publisher SDK's launch overrides (consent, law, log threshold, geolocation service); unset ones keep the scene's values.</summary>
    public SdkLaunchOptions Sdk { get; } = new();

    /// <summary>Show the interface demo panel over the scene.</summary>
    public bool UiDemo { get; set; }

    /// <summary>Play by itself: buy the cheapest affordable upgrade whenever possible and collect every level-up.</summary>
    public bool Autoplay { get; set; }

    /// <summary>A folder to write the balance report into instead of running the game.</summary>
    public string? BalanceReportDir { get; set; }

    /// <summary>The towns the balance report plays in a row, first and last (1 to 3 unless --levels says otherwise).</summary>
    public (int First, int Last)? BalanceLevels { get; set; }

    /// <summary>One content value the balance report changes for its second run (see Balance.ContentChange).</summary>
    public string? BalanceChange { get; set; }

    /// <summary>Print the frame rate and the time per frame of update and draw submission once a second.</summary>
    public bool Stats { get; set; }

    /// <summary>The graphics quality for this run in place of the stored choice; null follows the stored choice.</summary>
    public GraphicsQuality? Quality { get; set; }

    /// <summary>--audio-dump: where the mixed sound of the run is written as a WAV file.</summary>
    public string? AudioDumpPath { get; set; }

    /// <summary>
    /// Print Stopwatch's reading once the first frame is on the display; the startup benchmark reads its own clock before
    /// it starts the game and takes the difference, so the figure covers the runtime's start as well.
    /// </summary>
    public bool StartupStamp { get; set; }

    /// <summary>Turn the cheats panel on for this run, whatever the shipped settings say.</summary>
    public bool Cheats { get; set; }

    /// <summary>A PNG to check for blankness instead of running the game (used by the CI script).</summary>
    public string? CheckScreenshotPath { get; set; }
}
