using Aftermath.Engine;
using LumoxSDK.LumoLoggingFeature;

namespace LumoxSDK.AdsMediationModule;

/// <summary>
/// An adapter that wraps one ads-mediation SDK. It reports displays, closures, availability and rewards to the
/// callbacks it receives in <see cref="Initialize"/>, honours the consent flag and reads its keys from the ID holder.
/// </summary>
public abstract class AdsMediationUnit
{
    public IAdsMediationCallbacks? callbacks;
    public BannerUnit? bannerUnit;
    public InterstitialUnit? interstitialUnit;
    public RewardedVideoUnit? rewardedVideoUnit;
    public string last_delegate_key = string.Empty;
    public InternalIDHolder? id_holder;

    /// <param name="host">runs the unit's timed routines</param>
    public virtual void Initialize(MonoBehaviour host, IAdsMediationCallbacks callbacks, bool consentStatus) => this.callbacks = callbacks;

    public virtual void SetIDHolder(InternalIDHolder? pId_holder)
    {
        if (id_holder is null) id_holder = pId_holder;
        else LumoLog.Log("ID Holder already set", LumoLogLevel.DEBUG);
    }

    public abstract void UpdateUserConsent(bool consentStatus);
    public abstract void DisplayInterstitial(string adUnit);
    public abstract void DisplayRewardedVideo(string rvPlacement, string adUnit);
    public abstract void DisplayBanner(BannerPosition position, string adUnit);
    public abstract void RemoveBanner(string adUnit);
    public abstract bool IsInterstitialReady(string adUnit);
    public abstract bool IsRewardedVideoReady(string adUnit);
    public abstract bool IsBannerCreated(string adUnit);
}
