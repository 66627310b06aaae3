/*
 * Writes each notification the ads module forwards as one line of text, in order of arrival, so a
 * test can compare Calls with the expected list.
 */
using LumoxSDK.AdsMediationModule;

namespace Sdk.Tests.modules;

/// <summary>Records the ads module's notifications as text.</summary>
public sealed class RecordingAdsCallbacks : IAdsMediationModuleCallbacks
{
    public readonly List<string> Calls = new();

    /// <summary>
    /// A null placement is written as "none", which keeps it distinct from an empty one.
    /// </summary>
    public void FullscreenAdDisplayed(AdFormat type, string? rvPLacement) => Calls.Add($"FullscreenAdDisplayed {type} {rvPLacement ?? "none"}");
    public void BannerDisplayed() => Calls.Add("BannerDisplayed");
    public void FullscreenAdClosed(AdFormat type) => Calls.Add($"FullscreenAdClosed {type}");
    public void BannerRemoved() => Calls.Add("BannerRemoved");
    public void BannerFailedToDisplay() => Calls.Add("BannerFailedToDisplay");
    public void InterstitialStatusChanged(bool availability) => Calls.Add($"InterstitialStatusChanged {availability}");
    public void RewardedVideoStatusChanged(bool availability) => Calls.Add($"RewardedVideoStatusChanged {availability}");
}
