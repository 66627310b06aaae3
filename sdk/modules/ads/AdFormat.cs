namespace LumoxSDK.AdsMediationModule;

/// <summary>The three ad formats.</summary>
public enum AdFormat
{
    INTER = 0,
    RV = 1,
    BANNER = 2,
}
