/*
 * Connects the analytics module to a platform SDK that takes time to start. Init activates the app
 * at once if the SDK is up, and otherwise registers two callbacks with it. Until the SDK reports
 * itself initialised, CheckIfNetworkAvailable returns false and the base class stores the events;
 * OnInitComplete then activates the app and replays them.
 */
using Aftermath.Engine;
using LumoxSDK.LumoLoggingFeature;
using LumoxSDK.Platform;

namespace LumoxSDK.AnalyticsModule;

/// <summary>The analytics network that sends app events through the platform's app-events SDK.</summary>
public sealed class FacebookAnalyticsSDK : AnalyticsSDK
{
    public override string ID => "Facebook";

    /// <summary>
    /// Looked up at each use, because the SDK object belongs to the current world.
    /// </summary>
    private static FacebookPlatformSdk Platform => FacebookPlatformSdk.Current;

    public override void Init()
    {
        if (Platform.IsInitialized)
        {
            LumoLog.Log("[AnalyticsModule] FacebookAnalytics was already initialized, Activating App.", LumoLogLevel.INFOS);
            Platform.ActivateApp();
            return;
        }
        LumoLog.Log("[AnalyticsModule] FacebookAnalytics-> Init", LumoLogLevel.INFOS);
        Platform.Init(OnInitComplete, OnGameVisibilityChanged);
    }

    private void OnInitComplete()
    {
        // The callback also runs after a failed start, so the flag has to be read here; on failure
        // the stored events stay where they are.
        if (!Platform.IsInitialized)
        {
            LumoLog.Log("[AnalyticsModule] Failed to initialize the Facebook SDK", LumoLogLevel.WARNING);
            return;
        }
        LumoLog.Log("[AnalyticsModule] FB is Initialized, Activating FB", LumoLogLevel.INFOS);
        Platform.ActivateApp();
        // Events that arrived while the SDK was starting are sent now rather than lost.
        if (storedEvent.Count > 0) TrackStoreEvents();
    }

    private static void OnGameVisibilityChanged(bool isGameShown)
    {
        // A time scale of 0 also halts waits in scaled time, such as the ad back-off.
        Time.timeScale = isGameShown ? 1f : 0f;
        LumoLog.Log("[AnalyticsModule] Facebook hide callback: time scale set to " + (isGameShown ? "1" : "0"), LumoLogLevel.DEBUG);
    }

    public override bool CheckIfNetworkAvailable()
    {
        bool available = Platform.IsInitialized;
        LumoLog.Log("[AnalyticsModule] Facebook checking if network available: " + available, LumoLogLevel.DEBUG);
        return available;
    }

    public override void LogEvent(string eventName, Dictionary<string, object>? eventParam)
    {
        LumoLog.Log("[AnalyticsModule] Facebook-> LogEvent " + eventName + (eventParam is null ? " without params." : " with params."), LumoLogLevel.DEBUG);
        Platform.LogAppEvent(eventName, null, eventParam);
    }
}
