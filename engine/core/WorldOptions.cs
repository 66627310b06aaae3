namespace Aftermath.Engine;

/// <summary>What a world is built with; everything has a default that suits tests.</summary>
public sealed class WorldOptions
{
    public IPreferenceStore? Preferences { get; init; }
    public ILogSink? Log { get; init; }
    public IContentSource? Content { get; init; }
    public IObjectCloner? Cloner { get; init; }
    public string? DataPath { get; init; }

    /// <summary>Where background work runs; at once on the calling thread unless the host gives threads.</summary>
    public IBackgroundJobs BackgroundJobs { get; init; } = InlineJobs.Instance;
    public int Seed { get; init; } = 12345;
    public int ScreenWidth { get; init; } = 720;
    public int ScreenHeight { get; init; } = 1280;

    /// <summary>
    /// Rethrow exceptions from component hooks (the default, so a test world fails loudly); a running game turns it off
    /// to log a failing hook and go on with the frame.
    /// </summary>
    public bool RethrowHookExceptions { get; init; } = true;
}
