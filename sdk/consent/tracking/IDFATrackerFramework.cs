using Aftermath.Engine;

namespace LumoxSDK;

/// <summary>Bridge to the platform's tracking-authorization service; this platform has none, so it only keeps the handler.</summary>
public static class IDFATrackerFramework
{
    public const string NoIdfa = "no-idfa";

    /// <summary>Who hears the platform's answer; one per world, so worlds side by side never answer each other's.</summary>
    public static IIDFAInternal? handler
    {
        get => PerWorld<IIDFAInternal>.Current.Value;
        set => PerWorld<IIDFAInternal>.Current.Value = value;
    }

    public static void ShowIDFAPopup() { }

    public static void SetDelegate(IIDFAInternal? pHandler) => handler = pHandler;

    public static void RegisterAppForAdNetworkAttribution() { }

    public static string GetIDFA() => NoIdfa;
}
