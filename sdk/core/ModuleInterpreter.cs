/*
 * Links the core with the ads, analytics and acquisition modules in both directions. Requests go
 * out to module references fixed at construction, and ad notifications come back because the
 * constructor registers this object with the ads module. When an ad is displayed, the analytics
 * event is sent first and the game's callback is told second. The callback object is the only
 * state that changes after construction; while it is null, notifications are logged as warnings
 * and not kept for later.
 */
using LumoxSDK.AdsMediationModule;
using LumoxSDK.LumoLoggingFeature;

namespace LumoxSDK;

/// <summary>
/// Stands behind the core's public operations: forwards them to the three main modules, turns the ads module's
/// display notifications into analytics events and passes every ad notification on to the game's callback object.
/// </summary>
public sealed class ModuleInterpreter : IAdsMediationModuleCallbacks
{
    /// <summary>
    /// Analytics and acquisition share these three event names, so changing one renames the event
    /// for both.
    /// </summary>
    public const string RV_SHOWN_EVENT = "ad_rewarded_shown";
    public const string INTER_SHOWN_EVENT = "ad_interstitial_shown";
    public const string BANNER_SHOWN_EVENT = "ad_banner_shown";
    public const string PLACEMENT_PARAMETER = "placement";

    private const string NoPublicCallback = "Can't call IBundlePublicCallback : use SetBundleCallbacks() to get ads callbacks";

    /// <summary>The SDK's own analytics events, in the order of their names above.</summary>
    public enum AnalyticsEvents
    {
        RV_SHOWN = 0,
        INTER_SHOWN = 1,
        BANNER_SHOWN = 2,
    }

    /// <summary>
    /// Each of the three references may be null. Ads actions then log an error, readiness checks
    /// answer false, and analytics and acquisition calls do nothing without a log line.
    /// </summary>
    public readonly AdsMediationModule.AdsMediationModule? adsMediationRef;
    public readonly AcquisitionModule.AcquisitionModule? acquisitionRef;
    public readonly AnalyticsModule.AnalyticsModule? analyticsRef;
    public IBundlePublicCallback? publicCallback;

    public ModuleInterpreter(AdsMediationModule.AdsMediationModule? pAdsMediationModule, AcquisitionModule.AcquisitionModule? pAcquisitionModule, AnalyticsModule.AnalyticsModule? pAnalyticsModule)
    {
        LumoLog.Log("ModuleInterpreter initialization", LumoLogLevel.INFOS);
        adsMediationRef = pAdsMediationModule;
        acquisitionRef = pAcquisitionModule;
        analyticsRef = pAnalyticsModule;
        // Registration comes last so that the references are already assigned if the ads module
        // notifies at once; the analytics event would then still go out, though no game callback
        // can be set yet.
        adsMediationRef?.SetAdsMediationModuleCallback(this);
    }

    /// <summary>
    /// Replaces the earlier callback object, so one listener is served at a time. Null stops the
    /// forwarding, and notifications that came before this call are not replayed.
    /// </summary>
    public void SetBundleCallbacks(IBundlePublicCallback? callback) => publicCallback = callback;

    // ---- public operations --------------------------------------------------------------------

    public void ShowInterstitial(string adUnit)
    {
        if (adsMediationRef is null) LumoLog.Log("Can't ShowIntersitital : Ads Mediation Module is null", LumoLogLevel.ERROR);
        else adsMediationRef.ShowInterstitial(adUnit);
    }

    public void ShowRewardedVideo(string placement, Dictionary<string, object>? parameters, string adUnit)
    {
        if (adsMediationRef is null) LumoLog.Log("Can't ShowRewardedVideo : Ads Mediation Module is null", LumoLogLevel.ERROR);
        else adsMediationRef.ShowRewardedVideo(placement, parameters, adUnit);
    }

    public void ShowBanner(BannerPosition position, string adUnit)
    {
        if (adsMediationRef is null) LumoLog.Log("Can't Banner : Ads Mediation Module is null", LumoLogLevel.ERROR);
        else adsMediationRef.ShowBanner(position, adUnit);
    }

    public void RemoveBanner(string adUnit)
    {
        if (adsMediationRef is null) LumoLog.Log("Can't remove Banner : Ads Mediation Module is null", LumoLogLevel.ERROR);
        else adsMediationRef.RemoveBanner(adUnit);
    }

    /// <summary>
    /// A missing ads module reads as not ready and logs nothing, unlike the show calls, so the game
    /// can poll this without filling the log.
    /// </summary>
    public bool IsInterstitialReady(string adUnit) => adsMediationRef is not null && adsMediationRef.IsInterstitialReady(adUnit);

    public bool IsRewardedVideoReady(string adUnit) => adsMediationRef is not null && adsMediationRef.IsRewardedVideoReady(adUnit);

    public void AddRewardDelegate(string key, AdsMediationModule.AdsMediationModule.RewardDelegate rv_delegate)
    {
        if (adsMediationRef is null) LumoLog.Log("Can't AddRewardedDelegate : Ads Mediation Module is null", LumoLogLevel.ERROR);
        else adsMediationRef.AddRewardDelegate(key, rv_delegate);
    }

    /// <summary>
    /// With no analytics module the event is dropped silently. Otherwise all three arguments, null
    /// ones included, reach the module unchanged.
    /// </summary>
    public void AnalyticsTrackEvent(string eventName, Dictionary<string, object>? eventParam, string? specificNetwork)
        => analyticsRef?.TrackEvent(eventName, eventParam, specificNetwork);

    public void AcquisitionTrackEvent(string event_name, Dictionary<string, string>? parameter)
        => acquisitionRef?.TrackEvent(event_name, parameter);

    // ---- the SDK's own events -----------------------------------------------------------------

    public void TrackInternalEvent(AdFormat format, string? placement)
    {
        // Picks the analytics event by format, and a format without a case sends nothing. Only RV
        // uses the placement: INTER with placement "shop" sends ad_interstitial_shown with no
        // parameters, while RV sends ad_rewarded_shown with placement = "shop".
        switch (format)
        {
            case AdFormat.INTER:
                TrackInterstitialEventWithAnalytics();
                break;
            case AdFormat.RV:
                TrackRewardedVideoEventWithAnalytics(placement);
                break;
            case AdFormat.BANNER:
                TrackBannerEventWithAnalytics();
                break;
        }
    }

    public void TrackInterstitialEventWithAnalytics() => analyticsRef?.TrackEvent(INTER_SHOWN_EVENT, null, null);

    /// <summary>
    /// A null placement is replaced by an empty string, so the parameter key is present in every
    /// rewarded event sent from here.
    /// </summary>
    public void TrackRewardedVideoEventWithAnalytics(string? placement)
        => analyticsRef?.TrackEvent(RV_SHOWN_EVENT, new Dictionary<string, object> { [PLACEMENT_PARAMETER] = placement ?? string.Empty }, null);

    public void TrackBannerEventWithAnalytics() => analyticsRef?.TrackEvent(BANNER_SHOWN_EVENT, null, null);

    /// <summary>
    /// The notification handlers below report to analytics only; acquisition receives a shown event
    /// when a caller uses one of the three acquisition variants.
    /// </summary>
    public void TrackInterstitialEventWithAcquisition() => acquisitionRef?.TrackEvent(INTER_SHOWN_EVENT, null);

    /// <summary>The placement is not sent: attribution events carry no placement.</summary>
    public void TrackRewardedVideoEventWithAcquisition(string? placement) => acquisitionRef?.TrackEvent(RV_SHOWN_EVENT, null);

    public void TrackBannerEventWithAcquisition() => acquisitionRef?.TrackEvent(BANNER_SHOWN_EVENT, null);

    // ---- ads module notifications -------------------------------------------------------------

    public void FullscreenAdDisplayed(AdFormat type, string? rvPLacement)
    {
        // Tracking stands before the callback check, so the display is counted even when the game
        // has set no callback. The placement goes to analytics only; the game is told just the
        // format.
        TrackInternalEvent(type, rvPLacement);
        if (publicCallback is null) LumoLog.Log(NoPublicCallback, LumoLogLevel.WARNING);
        else publicCallback.FullscreenAdDisplayed(type);
    }

    public void BannerDisplayed()
    {
        // Sends the same event as TrackInternalEvent does for BANNER, so reporting one banner
        // through FullscreenAdDisplayed as well would count it twice.
        TrackBannerEventWithAnalytics();
        if (publicCallback is null) LumoLog.Log(NoPublicCallback, LumoLogLevel.WARNING);
        else publicCallback.BannerDisplayed();
    }

    public void FullscreenAdClosed(AdFormat type)
    {
        // Closing an ad sends no analytics event, since the ad was already counted when it was
        // displayed; only the game is told.
        if (publicCallback is null) LumoLog.Log(NoPublicCallback, LumoLogLevel.WARNING);
        else publicCallback.FullscreenAdClosed(type);
    }

    public void BannerRemoved()
    {
        if (publicCallback is null) LumoLog.Log(NoPublicCallback, LumoLogLevel.WARNING);
        else publicCallback.BannerRemoved();
    }

    public void BannerFailedToDisplay()
    {
        // A failed banner is passed to the game but not tracked, which keeps failures out of the
        // ad_banner_shown count.
        if (publicCallback is null) LumoLog.Log(NoPublicCallback, LumoLogLevel.WARNING);
        else publicCallback.BannerFailedToDisplay();
    }

    public void InterstitialStatusChanged(bool availability)
    {
        // The new availability is forwarded and not stored: IsInterstitialReady asks the ads
        // module each time, so a notification missed for lack of a callback does not make its
        // answer stale.
        if (publicCallback is null) LumoLog.Log(NoPublicCallback, LumoLogLevel.WARNING);
        else publicCallback.InterstitialStatusChanged(availability);
    }

    public void RewardedVideoStatusChanged(bool availability)
    {
        if (publicCallback is null) LumoLog.Log(NoPublicCallback, LumoLogLevel.WARNING);
        else publicCallback.RewardedVideoStatusChanged(availability);
    }
}
