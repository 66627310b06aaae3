/*
 * Tests the ads module in both directions: calls passed down to a mediation unit, and the unit's
 * notifications passed up to the game's callbacks. CreateModule registers FakeMediationUnit if one
 * is wanted, adds the module and steps the engine once, after which the unit is available as
 * module.unit. The fake and RecordingAdsCallbacks write what they receive as text, so tests
 * compare whole ordered lists, often next to the captured log. Rewards take a path of their own,
 * through delegates and parameters that the module keeps per placement.
 */
using Aftermath.Engine;
using LumoxSDK;
using LumoxSDK.AdsMediationModule;
using LumoxSDK.LumoLoggingFeature;
using Ads = LumoxSDK.AdsMediationModule.AdsMediationModule;

namespace Sdk.Tests.modules;

public class AdsMediationModuleTests
{
    private static Ads CreateModule(SdkWorld sdk, bool withUnit)
    {
        LumoLog.level = LumoLogLevel.DEBUG;
        // Registered before the module exists, because the module looks for unit types while it
        // starts up.
        if (withUnit) AttributeListFinder.Register(typeof(FakeMediationUnit));
        var module = new GameObject("ads").AddComponent<Ads>();
        // Runs the module's first frame, without which the maps for reward delegates and
        // parameters do not exist yet.
        sdk.Host.Step();
        return module;
    }

    /// <summary>
    /// IsType fails on null and on another type, so a test stops here if the module did not pick up
    /// the fake.
    /// </summary>
    private static FakeMediationUnit Unit(Ads module) => Assert.IsType<FakeMediationUnit>(module.unit);

    /// <summary>
    /// Pairs the expected warning with the call that causes it. The two readiness rows also assert,
    /// inside the call, that the answer is false when there is no unit to ask.
    /// </summary>
    public static TheoryData<string, Action<Ads>> CallsWithoutUnit => new()
    {
        { "[LumoLog - WARNING] No Ads Mediation Unit found. Can't show interstitial", m => m.ShowInterstitial("inter") },
        { "[LumoLog - WARNING] No Ads Mediation Unit found. Can't show rewarded video", m => m.ShowRewardedVideo("p", null, "rv") },
        { "[LumoLog - WARNING] No Ads Mediation Unit found. Can't show banner", m => m.ShowBanner(BannerPosition.TOP, "b") },
        { "[LumoLog - WARNING] No Ads Mediation Unit found. Can't remove banner", m => m.RemoveBanner("b") },
        { "[LumoLog - WARNING] No Ads Mediation Unit found. Can't check if Inter is ready", m => Assert.False(m.IsInterstitialReady("inter")) },
        { "[LumoLog - WARNING] No Ads Mediation Unit found. Can't check if RV is ready", m => Assert.False(m.IsRewardedVideoReady("rv")) },
    };

    [Theory]
    [MemberData(nameof(CallsWithoutUnit))]
    public void WithoutAUnitEveryCallWarns(string warning, Action<Ads> call)
    {
        using var sdk = new SdkWorld();
        var module = CreateModule(sdk, withUnit: false);
        // This build has no unit by design: its absence is no warning, its use is.
        Assert.True(sdk.Logged("[LumoLog - INFOS] No ads mediation SDK detected"));
        // Drops the start-up lines, so that the single line checked below can only come from the
        // call.
        sdk.Log.Clear();
        call(module);
        // Being the only line, the warning also shows that the call stops before the "Final Ad
        // Unit" message it logs when a unit is present.
        Assert.Equal((LogType.Warning, warning), Assert.Single(sdk.Log.Lines));
    }

    [Fact]
    public void WithoutAUnitConsentIsOnlyStored()
    {
        using var sdk = new SdkWorld();
        var module = CreateModule(sdk, withUnit: false);
        module.ConsentUpdate(true);
        Assert.True(module.ConsentStatut);
        // With no unit there is nothing to initialise, so the module keeps the consent value but
        // does not count as initialised.
        Assert.False(module.isInit);
    }

    [Fact]
    public void TheFirstConsentInitialisesTheUnitOnceAndLaterOnesOnlyUpdateIt()
    {
        using var sdk = new SdkWorld();
        var module = CreateModule(sdk, withUnit: true);
        Assert.True(sdk.Logged("[LumoLog - DEBUG] At least one ads mediation SDK detected, number of mediation = 1"));
        Assert.True(sdk.Logged("[LumoLog - DEBUG] Found " + typeof(FakeMediationUnit).FullName + ", instantiating it"));

        module.ConsentUpdate(false);
        module.ConsentUpdate(true);

        // A refusal still initialises the unit, with False, and both the ID holder and the consent
        // value reach it before Initialize. The later grant adds only the last entry, so
        // Initialize runs once.
        Assert.Equal(["SetIDHolder", "UpdateUserConsent False", "SetIDHolder", "Initialize False", "UpdateUserConsent True"], Unit(module).Calls);
        Assert.True(module.isInit);
        // The module hands itself to the unit as the receiver of its notifications.
        Assert.Same(module, Unit(module).callbacks);
    }

    [Fact]
    public void CallsReachTheUnitWithTheAdUnitUnchanged()
    {
        using var sdk = new SdkWorld();
        var module = CreateModule(sdk, withUnit: true);
        var unit = Unit(module);
        // Removes what start-up recorded, leaving only the calls made below.
        unit.Calls.Clear();
        sdk.Log.Clear();

        module.ShowInterstitial("inter-1");
        // An empty ad unit is passed on as it is, which leaves the trailing space in the recorded
        // "DisplayRewardedVideo shop ".
        module.ShowRewardedVideo("shop", null, "");
        module.ShowBanner(BannerPosition.BOTTOMLEFT, "banner-1");
        // BannerCreated is still false, so the module asks the unit, logs that there is no banner
        // and does not forward the call. Only the second RemoveBanner, after the flag is set,
        // reaches the unit: five requests, four recorded calls.
        module.RemoveBanner("banner-1");
        unit.BannerCreated = true;
        module.RemoveBanner("banner-1");

        Assert.Equal(["DisplayInterstitial inter-1", "DisplayRewardedVideo shop ", "DisplayBanner BOTTOMLEFT banner-1", "RemoveBanner banner-1"], unit.Calls);
        Assert.Equal(
        [
            "[LumoLog - DEBUG] Final Ad Unit for Inter = inter-1",
            "[LumoLog - DEBUG] Final Ad Unit for RV = ",
            "[LumoLog - DEBUG] Final Ad Unit for Banner = banner-1",
            "[LumoLog - DEBUG] Final Ad Unit for Banner = banner-1",
            "[LumoLog - INFOS] No banner created. RemoveBanner not called",
            "[LumoLog - DEBUG] Final Ad Unit for Banner = banner-1",
            "[LumoLog - DEBUG] There is a banner created. RemoveBanner called",
        ], sdk.Log.Messages);
    }

    /// <summary>
    /// Each row holds a notification, the text expected at the callbacks, or null if nothing is
    /// forwarded, and the log line. The placement is passed on for RV only: INTER is given
    /// "ignored" but the callbacks receive null, recorded as "none". Banners have callbacks of
    /// their own, and a banner becoming available is logged but not forwarded.
    /// </summary>
    public static TheoryData<Action<Ads>, string?, string> Notifications => new()
    {
        { m => m.AdDisplayed(AdFormat.RV, "shop"), "FullscreenAdDisplayed RV shop", "[LumoLog - INFOS] AdFormat RV displayed" },
        { m => m.AdDisplayed(AdFormat.INTER, "ignored"), "FullscreenAdDisplayed INTER none", "[LumoLog - INFOS] AdFormat INTER displayed" },
        { m => m.AdDisplayed(AdFormat.BANNER, null), "BannerDisplayed", "[LumoLog - INFOS] AdFormat BANNER displayed" },
        { m => m.AdClosed(AdFormat.RV), "FullscreenAdClosed RV", "[LumoLog - INFOS] AdFormat RV closed" },
        { m => m.AdClosed(AdFormat.BANNER), "BannerRemoved", "[LumoLog - INFOS] AdFormat BANNER closed" },
        { m => m.AdStatusChanged(AdFormat.INTER, true), "InterstitialStatusChanged True", "[LumoLog - INFOS] Ad availability for INTER (changed to True" },
        { m => m.AdStatusChanged(AdFormat.RV, false), "RewardedVideoStatusChanged False", "[LumoLog - INFOS] Ad availability for RV (changed to False" },
        { m => m.AdStatusChanged(AdFormat.BANNER, false), "BannerFailedToDisplay", "[LumoLog - INFOS] Ad availability for BANNER (changed to False" },
        { m => m.AdStatusChanged(AdFormat.BANNER, true), null, "[LumoLog - INFOS] Ad availability for BANNER (changed to True" },
    };

    [Theory]
    [MemberData(nameof(Notifications))]
    public void UnitNotificationsAreTranslatedForTheInterpreter(Action<Ads> notify, string? forwarded, string line)
    {
        using var sdk = new SdkWorld();
        var module = CreateModule(sdk, withUnit: true);
        var callbacks = new RecordingAdsCallbacks();
        // Has to precede the notification, as without callbacks the module only warns.
        module.SetAdsMediationModuleCallback(callbacks);
        sdk.Log.Clear();

        notify(module);

        // A null expectation becomes an empty list, so that row fails if anything at all is
        // forwarded.
        Assert.Equal(forwarded is null ? [] : [forwarded], callbacks.Calls);
        Assert.Equal(line, Assert.Single(sdk.Log.Messages));
    }

    [Fact]
    public void NotificationsWithoutCallbacksWarnAndStop()
    {
        using var sdk = new SdkWorld();
        var module = CreateModule(sdk, withUnit: true);
        sdk.Log.Clear();

        module.AdDisplayed(AdFormat.RV, "shop");
        module.AdClosed(AdFormat.RV);
        module.AdStatusChanged(AdFormat.RV, true);

        // One warning per notification and no "displayed", "closed" or "availability" line: the
        // missing callbacks are noticed before the usual message is logged.
        Assert.Equal(
        [
            "[LumoLog - WARNING] IAdsMediationCallback not set. Can't notify the ad display",
            "[LumoLog - WARNING] IAdsMediationCallback not set. Can't notify the ad closure",
            "[LumoLog - WARNING] IAdsMediationCallback not set. Can't notify the ad availability status changes",
        ], sdk.Log.Messages);
    }

    [Fact]
    public void ARewardDeliversTheStoredParametersOnce()
    {
        using var sdk = new SdkWorld();
        var module = CreateModule(sdk, withUnit: true);
        var received = new List<Dictionary<string, object>?>();
        module.AddRewardDelegate("shop", received.Add);
        var parameters = new Dictionary<string, object> { ["coins"] = 50 };
        // Stores the parameters under the placement "shop", where the reward looks them up.
        module.ShowRewardedVideo("shop", parameters, "rv");

        module.RewardedVideoReward("shop");
        // The first reward used up the stored parameters but left the delegate registered, so this
        // one still calls it, with null.
        module.RewardedVideoReward("shop");

        Assert.Equal(2, received.Count);
        // Same, not Equal: the delegate receives the caller's own dictionary, not a copy.
        Assert.Same(parameters, received[0]);
        Assert.Null(received[1]);
    }

    [Fact]
    public void ARewardForAPlacementNeverShownPassesNoParametersAndOneWithoutDelegateDeliversNothing()
    {
        using var sdk = new SdkWorld();
        var module = CreateModule(sdk, withUnit: true);
        var received = new List<Dictionary<string, object>?>();
        module.AddRewardDelegate("shop", received.Add);

        module.RewardedVideoReward("shop");
        module.RewardedVideoReward("elsewhere");

        // Exactly one delivery, with null: "shop" was never shown and so has no parameters, and
        // "elsewhere" has no delegate to call.
        Assert.Equal([null], received);
        Assert.True(sdk.Logged("[LumoLog - WARNING] No RewardDelegate registered for elsewhere. Reward not delivered"));
    }

    [Fact]
    public void BeforeTheFirstFrameTheRewardMapsAreMissing()
    {
        using var sdk = new SdkWorld();
        LumoLog.level = LumoLogLevel.DEBUG;
        AttributeListFinder.Register(typeof(FakeMediationUnit));
        // The engine is deliberately not stepped after this, so the module stays in its state
        // before the first frame.
        var module = new GameObject("ads").AddComponent<Ads>();
        sdk.Log.Clear();

        module.RewardedVideoReward("shop");
        // Adding a delegate creates the missing delegate list, but not the parameters map. The
        // next reward therefore still stops at that map and must not call this delegate, which
        // would fail the test.
        module.AddRewardDelegate("shop", _ => Assert.Fail("no parameters map: no reward"));
        module.RewardedVideoReward("shop");

        // The first reward gives two warnings, one per missing map; adding the delegate gives the
        // next two lines; the second reward gives only the parameters warning.
        Assert.Equal(
        [
            "[LumoLog - WARNING] Reward Parameters Dictionary not set.",
            "[LumoLog - WARNING] RewardDelegates list not set. Can't check RewardDelegate shop",
            "[LumoLog - DEBUG] Add shop in RewardDelegate list",
            "[LumoLog - WARNING] RewardDelegates list not set. creating it",
            "[LumoLog - WARNING] Reward Parameters Dictionary not set.",
        ], sdk.Log.Messages);
    }
}
