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

    /// <summary>One content value the balance report changes for its second run (see Balance.ContentChange).</summary>
    public string? BalanceChange { get; set; }

    /// <summary>Print the frame rate and the time per frame of update and draw submission once a second.</summary>
    public bool Stats { get; set; }

    /// <summary>The graphics quality for this run in place of the stored choice; null follows the stored choice.</summary>
    public GraphicsQuality? Quality { get; set; }

    /// <summary>Turn the cheats panel on for this run, whatever the shipped settings say.</summary>
    public bool Cheats { get; set; }

    /// <summary>A PNG to check for blankness instead of running the game (used by the CI script).</summary>
    public string? CheckScreenshotPath { get; set; }
}
