using LumoxSDK.LumoLoggingFeature;

namespace LumoxSDK;

/// <summary>
/// Launch-time overrides of the core's scene-set configuration (from the command line, say). The host registers it
/// as a world service before the consent scene loads; the core applies every value that is set at its creation.
/// </summary>
public sealed class SdkLaunchOptions
{
    public bool? forceGrantConsent;
    public LawBehaviour? forcedLaw;
    public LumoLogLevel? logLevel;
    public string? geolocationUrl;
    public float? geolocationTimeoutSeconds;
}
