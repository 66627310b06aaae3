/*
 * Keeps requesting an interstitial apart from showing it; the back-off reset does nothing while no
 * delayer is set.
 */
namespace LumoxSDK.AdsMediationModule;

/// <summary>A unit's interstitial format.</summary>
public abstract class InterstitialUnit
{
    public DelayRequester? delayerRequester;

    public abstract void RequestInterstitial(string ad_unit);
    public abstract void ShowInterstitial(string ad_unit);

    public void ResetDelayer() => delayerRequester?.Reset();
}
