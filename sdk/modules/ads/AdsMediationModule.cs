/*
 * Stands between the game-facing callers and one mediation unit, with traffic in both directions.
 * Show, remove and readiness requests go down to the unit, or are logged and dropped when there is
 * none. The unit reports displays, closures, availability and rewards back, and these go to the
 * registered callbacks or reward delegates. Awake finds the unit, and the first ConsentUpdate
 * initialises it whatever the user's answer. The two dictionaries share the rewarded placement as
 * key, which links a show request to its later reward.
 */
using System.Globalization;
using LumoxSDK.LumoLoggingFeature;

namespace LumoxSDK.AdsMediationModule;

/// <summary>
/// The SDK's door to an ads-mediation network. It talks to no network itself: it forwards to the one mediation
/// unit found by the kind registry, keeps the reward callbacks per rewarded placement, and translates the unit's
/// notifications for the module interpreter.
/// </summary>
[KindOrder(2)]
public class AdsMediationModule : ModuleWithConsent, IAdsMediationCallbacks
{
    /// <summary>Called when a rewarded video pays out, with the parameters of its show request (or none).</summary>
    public delegate void RewardDelegate(Dictionary<string, object>? parameters);

    public const string ModuleIdentifier = "AdsMediationModule";

    /// <summary>
    /// Null until SetAdsMediationModuleCallback is called; until then display, closure and status
    /// notifications are logged and dropped. Rewards do not pass through it.
    /// </summary>
    public IAdsMediationModuleCallbacks? callbacks;
    public AdsMediationUnit? unit;
    /// <summary>
    /// An entry stays after a reward, so one registration serves every later video of that
    /// placement.
    /// </summary>
    public Dictionary<string, RewardDelegate>? rewardDelegates;
    /// <summary>
    /// A null value means that the last show had no parameters or that a reward has already
    /// consumed them.
    /// </summary>
    public Dictionary<string, Dictionary<string, object>?>? currentRewardedParameters;
    /// <summary>
    /// Set after the unit's Initialize returns and not cleared here, so later consent changes reach
    /// the unit through UpdateUserConsent alone.
    /// </summary>
    public bool isInit;

    public override string Identifier { get; protected set; } = string.Empty;

    public override string DisplayName => "Ads";

    protected override void Awake()
    {
        Identifier = ModuleIdentifier;
        // This build ships without an ads mediation SDK on purpose, so its absence is news, not a warning.
        unit = AttributeListFinder.CreateFirstAdapter<AdsMediationUnit>("No ads mediation SDK detected", "At least one ads mediation SDK detected, number of mediation = ", LumoLogLevel.INFOS);
    }

    protected override void Start()
    {
        // The maps may already exist, because AddRewardDelegate and ShowRewardedVideo create them
        // on demand. Plain assignment here would lose delegates and parameters stored before the
        // first frame.
        rewardDelegates ??= new Dictionary<string, RewardDelegate>();
        currentRewardedParameters ??= new Dictionary<string, Dictionary<string, object>?>();
        // core is not yet set during Awake, so this is the first creation step that can pass the
        // holder on.
        unit?.SetIDHolder(core?.iDHolder);
    }

    public void SetAdsMediationModuleCallback(IAdsMediationModuleCallbacks pCallbacks) => callbacks = pCallbacks;

    public override void ConsentUpdate(bool status)
    {
        ConsentStatut = status;
        if (unit is null) return;
        // Sent on each call, also ahead of the first Initialize, so a unit has to accept a consent
        // value before it is initialised.
        unit.UpdateUserConsent(status);
        if (isInit) return;
        // Passed again so that Initialize finds the holder even when consent arrives before Start
        // has run.
        unit.SetIDHolder(core?.iDHolder);
        // A refusal does not stop the start, unlike in AcquisitionModule; it is handed over as the
        // last argument.
        unit.Initialize(this, this, ConsentStatut);
        isInit = true;
    }

    // ---- called by the interpreter ------------------------------------------------------------

    public void ShowInterstitial(string adUnit)
    {
        if (unit is null)
        {
            LumoLog.Log("No Ads Mediation Unit found. Can't show interstitial", LumoLogLevel.WARNING);
            return;
        }
        LumoLog.Log("Final Ad Unit for Inter = " + adUnit, LumoLogLevel.DEBUG);
        unit.DisplayInterstitial(adUnit);
    }

    public void ShowRewardedVideo(string rvPlacement, Dictionary<string, object>? parameters, string adUnit)
    {
        if (unit is null)
        {
            LumoLog.Log("No Ads Mediation Unit found. Can't show rewarded video", LumoLogLevel.WARNING);
            return;
        }
        // A show before the first frame must not lose its parameters, so the map is created on demand.
        currentRewardedParameters ??= new Dictionary<string, Dictionary<string, object>?>();
        // Stored before the unit is asked to display, so a reward reported during that call
        // already finds it. A second show of the same placement replaces the earlier parameters.
        currentRewardedParameters[rvPlacement] = parameters;
        LumoLog.Log("Final Ad Unit for RV = " + adUnit, LumoLogLevel.DEBUG);
        unit.DisplayRewardedVideo(rvPlacement, adUnit);
    }

    public void ShowBanner(BannerPosition position, string adUnit)
    {
        if (unit is null)
        {
            LumoLog.Log("No Ads Mediation Unit found. Can't show banner", LumoLogLevel.WARNING);
            return;
        }
        LumoLog.Log("Final Ad Unit for Banner = " + adUnit, LumoLogLevel.DEBUG);
        unit.DisplayBanner(position, adUnit);
    }

    public void RemoveBanner(string adUnit)
    {
        if (unit is null)
        {
            LumoLog.Log("No Ads Mediation Unit found. Can't remove banner", LumoLogLevel.WARNING);
            return;
        }
        LumoLog.Log("Final Ad Unit for Banner = " + adUnit, LumoLogLevel.DEBUG);
        // The unit is asked first, so removing a banner that was not created ends in a log line
        // and does not reach it.
        if (!unit.IsBannerCreated(adUnit))
        {
            LumoLog.Log("No banner created. RemoveBanner not called", LumoLogLevel.INFOS);
            return;
        }
        LumoLog.Log("There is a banner created. RemoveBanner called", LumoLogLevel.DEBUG);
        unit.RemoveBanner(adUnit);
    }

    public bool IsInterstitialReady(string adUnit)
    {
        if (unit is null)
        {
            LumoLog.Log("No Ads Mediation Unit found. Can't check if Inter is ready", LumoLogLevel.WARNING);
            // With no unit, callers simply read "not ready", so they need no separate check for a
            // missing network.
            return false;
        }
        LumoLog.Log("Checking if Interstitial is ready for ad unit " + adUnit, LumoLogLevel.DEBUG);
        return unit.IsInterstitialReady(adUnit);
    }

    public bool IsRewardedVideoReady(string adUnit)
    {
        if (unit is null)
        {
            LumoLog.Log("No Ads Mediation Unit found. Can't check if RV is ready", LumoLogLevel.WARNING);
            return false;
        }
        LumoLog.Log("Checking if RewardedVideo is ready for ad unit " + adUnit, LumoLogLevel.DEBUG);
        return unit.IsRewardedVideoReady(adUnit);
    }

    public void AddRewardDelegate(string key, RewardDelegate rv_delegate)
    {
        LumoLog.Log("Add " + key + " in RewardDelegate list", LumoLogLevel.DEBUG);
        if (rewardDelegates is null)
        {
            LumoLog.Log("RewardDelegates list not set. creating it", LumoLogLevel.WARNING);
            rewardDelegates = new Dictionary<string, RewardDelegate>();
        }
        // The last registration for a placement wins; an earlier delegate under the same key is
        // replaced, not called as well.
        rewardDelegates[key] = rv_delegate;
    }

    // ---- called by the unit -------------------------------------------------------------------

    public void AdDisplayed(AdFormat type, string? rvPlacement)
    {
        if (callbacks is null)
        {
            LumoLog.Log("IAdsMediationCallback not set. Can't notify the ad display", LumoLogLevel.WARNING);
            return;
        }
        switch (type)
        {
            case AdFormat.BANNER:
                callbacks.BannerDisplayed();
                break;
            case AdFormat.RV:
                // Only a rewarded video carries its placement on; the interstitial case passes
                // null whatever the unit sent.
                callbacks.FullscreenAdDisplayed(AdFormat.RV, rvPlacement);
                break;
            default:
                callbacks.FullscreenAdDisplayed(AdFormat.INTER, null);
                break;
        }
        LumoLog.Log(string.Format(CultureInfo.InvariantCulture, "AdFormat {0} displayed", type), LumoLogLevel.INFOS);
    }

    public void AdClosed(AdFormat type)
    {
        if (callbacks is null)
        {
            LumoLog.Log("IAdsMediationCallback not set. Can't notify the ad closure", LumoLogLevel.WARNING);
            return;
        }
        // Closures carry no placement, so a listener that needs it must remember it from the
        // display notification.
        if (type == AdFormat.BANNER) callbacks.BannerRemoved();
        else callbacks.FullscreenAdClosed(type);
        LumoLog.Log(string.Format(CultureInfo.InvariantCulture, "AdFormat {0} closed", type), LumoLogLevel.INFOS);
    }

    public void AdStatusChanged(AdFormat type, bool availability)
    {
        if (callbacks is null)
        {
            LumoLog.Log("IAdsMediationCallback not set. Can't notify the ad availability status changes", LumoLogLevel.WARNING);
            return;
        }
        switch (type)
        {
            case AdFormat.INTER:
                callbacks.InterstitialStatusChanged(availability);
                break;
            case AdFormat.RV:
                callbacks.RewardedVideoStatusChanged(availability);
                break;
            default:
                // For a banner only unavailability is forwarded, as a failure to display. A banner
                // becoming available reaches the log line below and no callback.
                if (!availability) callbacks.BannerFailedToDisplay();
                break;
        }
        LumoLog.Log(string.Format(CultureInfo.InvariantCulture, "Ad availability for {0} (changed to {1}", type, availability), LumoLogLevel.INFOS);
    }

    public void RewardedVideoReward(string rvPlacement)
    {
        // Delivery needs both maps. If only the parameters map is missing, the first warning is
        // logged and the method returns; if only the delegates map is missing, the last warning is
        // logged; if both are missing, both are.
        if (currentRewardedParameters is null)
        {
            LumoLog.Log("Reward Parameters Dictionary not set.", LumoLogLevel.WARNING);
            if (rewardDelegates is not null) return;
        }
        else if (rewardDelegates is not null)
        {
            DeliverReward(rvPlacement, rewardDelegates, currentRewardedParameters);
            return;
        }
        LumoLog.Log("RewardDelegates list not set. Can't check RewardDelegate " + rvPlacement, LumoLogLevel.WARNING);
    }

    private static void DeliverReward(string rvPlacement, Dictionary<string, RewardDelegate> delegates, Dictionary<string, Dictionary<string, object>?> parameters)
    {
        // The delegate is looked up first, so a reward without one leaves the stored parameters
        // unconsumed.
        if (!delegates.TryGetValue(rvPlacement, out var reward))
        {
            LumoLog.Log("No RewardDelegate registered for " + rvPlacement + ". Reward not delivered", LumoLogLevel.WARNING);
            return;
        }
        // For example, a show of "shop" with {coins: 50} stores that dictionary. The first reward
        // for "shop" passes it on and leaves null, and a second reward without a new show calls
        // the delegate with null.
        if (parameters.TryGetValue(rvPlacement, out var stored))
        {
            // The key stays; its parameters are consumed so that a second reward delivers none.
            parameters[rvPlacement] = null;
            // Called after the entry is cleared, so a delegate that shows the same placement again
            // keeps the new parameters it stores.
            reward(stored);
        }
        else
        {
            // No show was recorded for this placement, yet the player's reward is still paid,
            // without parameters.
            reward(null);
        }
    }
}
