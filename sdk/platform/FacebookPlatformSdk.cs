using Aftermath.Engine;

namespace LumoxSDK.Platform;

/// <summary>
/// Stand-in for the analytics platform SDK's app events, one per engine world: an initialised flag that turns true
/// <see cref="InitDelaySeconds"/> of real time after initialisation starts (then the init-complete callbacks run),
/// app activation, and app-event logging. Everything it receives goes to <c>sdk-events/analytics.jsonl</c>.
/// </summary>
public sealed class FacebookPlatformSdk : IFrameSystem
{
    /// <summary>Real seconds between <see cref="Init"/> and the SDK reporting itself initialised.</summary>
    public const float InitDelaySeconds = 0.25f;

    private readonly List<Action> pendingInitCallbacks = new();
    private Action<bool>? hideCallback;
    private double readyAt = double.PositiveInfinity;

    private FacebookPlatformSdk(World world)
    {
        Recorder = new PlatformEventRecorder(world.DataPath, "analytics");
    }

    /// <summary>The stand-in of the running world.</summary>
    public static FacebookPlatformSdk Current => World.Current.GetService(static w => new FacebookPlatformSdk(w));

    public FrameStep RunsAt => FrameStep.Platform;

    public PlatformEventRecorder Recorder { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>When set, initialisation fails: the flag stays false when the callbacks run.</summary>
    public bool FailInitialization { get; set; }

    public int ActivationCount { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        Recorder.Record("init");
        hideCallback = onHideGame;
        pendingInitCallbacks.Add(onInitComplete);
        if (double.IsPositiveInfinity(readyAt)) readyAt = World.Current.Clock.unscaledTimeAsDouble + InitDelaySeconds;
    }

    public void ActivateApp()
    {
        ActivationCount++;
        Recorder.Record("activate_app");
    }

    public void LogAppEvent(string logEvent, float? valueToSum, Dictionary<string, object>? parameters)
        => Recorder.Record("app_event", ("name", logEvent), ("valueToSum", valueToSum), ("parameters", parameters));

    /// <summary>Plays the platform covering the game (false) or showing it again (true).</summary>
    public void SetGameShown(bool shown) => hideCallback?.Invoke(shown);

    public void Step(World world)
    {
        if (world.Clock.unscaledTimeAsDouble < readyAt) return;
        readyAt = double.PositiveInfinity;
        IsInitialized = !FailInitialization;
        Recorder.Record(IsInitialized ? "initialized" : "initialization_failed");
        var callbacks = pendingInitCallbacks.ToArray();
        pendingInitCallbacks.Clear();
        foreach (var callback in callbacks) callback();
    }
}
