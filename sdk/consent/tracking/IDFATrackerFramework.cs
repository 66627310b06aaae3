namespace LumoxSDK;

/// <summary>Bridge to the platform's tracking-authorization service; this platform has none, so it only keeps the handler.</summary>
public static class IDFATrackerFramework
{
    public const string NoIdfa = "no-idfa";

    public static IIDFAInternal? handler;

    public static void ShowIDFAPopup() { }

    public static void SetDelegate(IIDFAInternal? pHandler) => handler = pHandler;

    public static void RegisterAppForAdNetworkAttribution() { }

    public static string GetIDFA() => NoIdfa;
}
