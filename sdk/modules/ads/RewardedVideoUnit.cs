/*
 * Keeps requesting a rewarded video apart from showing it; the back-off reset does nothing while
 * no delayer is set.
 */
namespace LumoxSDK.AdsMediationModule;

/// <summary>A unit's rewarded-video format.</summary>
public abstract class RewardedVideoUnit
{
    public DelayRequester? delayerRequester;

    public abstract void RequestRewardedVideo(string ad_unit);
    public abstract void ShowRewardedVideo(string ad_unit);

    public void ResetDelayer() => delayerRequester?.Reset();
}
