/*
 * Turns each callback into one line of text, added in the order of the calls, so that a test can
 * compare a whole sequence of notifications with a single list.
 */
using LumoxSDK;
using LumoxSDK.AdsMediationModule;

namespace Sdk.Tests.core;

/// <summary>A game callback object that records what it hears.</summary>
public sealed class RecordingPublicCallback : IBundlePublicCallback
{
    public readonly List<string> Calls = new();

    public void FullscreenAdDisplayed(AdFormat type) => Calls.Add($"FullscreenAdDisplayed {type}");
    public void BannerDisplayed() => Calls.Add("BannerDisplayed");
    public void FullscreenAdClosed(AdFormat type) => Calls.Add($"FullscreenAdClosed {type}");
    public void BannerRemoved() => Calls.Add("BannerRemoved");
    public void BannerFailedToDisplay() => Calls.Add("BannerFailedToDisplay");
    /// <summary>
    /// Interpolating a bool gives "True" or "False", so expected lines need the capital letter.
    /// </summary>
    public void InterstitialStatusChanged(bool availibility) => Calls.Add($"InterstitialStatusChanged {availibility}");
    public void RewardedVideoStatusChanged(bool availibility) => Calls.Add($"RewardedVideoStatusChanged {availibility}");
}
