/*
 * Follows events from the analytics module to the Facebook platform, around consent and a start-up
 * that takes several frames. A grant creates the network and begins its initialisation, so tests
 * that expect a direct send call RunUntilInitialised first. An event tracked in between waits in
 * the network's storedEvent list and is sent once the platform is ready. Results are read from
 * FacebookPlatformSdk.Current, the captured log and, in one test, the event file on disk.
 */
using Aftermath.Engine;
using LumoxSDK.AnalyticsModule;
using LumoxSDK.LumoLoggingFeature;
using LumoxSDK.Platform;
using Analytics = LumoxSDK.AnalyticsModule.AnalyticsModule;

namespace Sdk.Tests.modules;

public class AnalyticsModuleTests
{
    /// <summary>
    /// The level is a parameter because the parameter dump depends on it; the other tests take
    /// DEBUG and so can check every line.
    /// </summary>
    private static Analytics CreateModule(LumoLogLevel level = LumoLogLevel.DEBUG)
    {
        LumoLog.level = level;
        return new GameObject("analytics").AddComponent<Analytics>();
    }

    private static List<string> SentEvents() => FacebookPlatformSdk.Current.Recorder.Lines.Where(l => l.Contains("\"app_event\"")).ToList();

    /// <summary>
    /// Bounded, so a platform that never becomes ready fails the test instead of hanging it.
    /// </summary>
    private static void RunUntilInitialised(SdkWorld sdk) => Assert.True(sdk.Host.RunUntil(() => FacebookPlatformSdk.Current.IsInitialized, 600));

    [Fact]
    public void AnEventBeforeAnyGrantIsLoggedAndDropped()
    {
        using var sdk = new SdkWorld();
        var module = CreateModule();

        module.TrackEvent("level_start", null, null);
        // The grant comes after the event on purpose: if the module had stored the event, it would
        // be sent once the platform is ready.
        module.ConsentUpdate(true);
        RunUntilInitialised(sdk);

        Assert.True(sdk.Logged("[LumoLog - INFOS] [AnalyticsModule] Tracking event level_start"));
        Assert.Empty(SentEvents());
    }

    [Fact]
    public void AnEventWhileTheNetworkInitialisesIsStoredThenSentOnceItIsReady()
    {
        using var sdk = new SdkWorld();
        var module = CreateModule();
        module.ConsentUpdate(true);

        module.TrackEvent("level_start", new Dictionary<string, object> { ["level"] = 2 }, null);

        // The network is listed right after the grant, before its platform is ready, which gives
        // the event a place to wait.
        var network = Assert.Single(module.networks);
        Assert.Equal("level_start", Assert.Single(network.storedEvent).EventName);
        Assert.Empty(SentEvents());
        Assert.True(sdk.Logged("[LumoLog - DEBUG] [AnalyticsModule] StoreEvent level_start for network Facebook"));

        RunUntilInitialised(sdk);
        // The platform reporting itself initialised is not yet the end: one more frame lets the
        // network activate and send what it stored.
        sdk.Host.Step();

        Assert.Empty(network.storedEvent);
        var sent = Assert.Single(SentEvents());
        Assert.Contains("\"name\":\"level_start\"", sent);
        Assert.Contains("\"parameters\":{\"level\":2}", sent);
        Assert.True(sdk.Logged("[LumoLog - INFOS] [AnalyticsModule] FB is Initialized, Activating FB"));
    }

    [Fact]
    public void ASecondGrantActivatesTheStartedNetworkAgainAndEventsAreSentOnce()
    {
        using var sdk = new SdkWorld();
        var module = CreateModule();
        module.ConsentUpdate(true);
        RunUntilInitialised(sdk);
        sdk.Host.Step();

        module.ConsentUpdate(false);
        // The new grant must reuse the running network. A second entry in the list would fail the
        // Single check below and could send each event twice.
        module.ConsentUpdate(true);
        module.TrackEvent("ad_banner_shown", null, null);

        Assert.IsType<FacebookAnalyticsSDK>(Assert.Single(module.networks));
        Assert.Single(SentEvents());
        // One activation from the first start and one from the second grant.
        Assert.Equal(2, FacebookPlatformSdk.Current.ActivationCount);
        Assert.True(sdk.Logged("[LumoLog - INFOS] [AnalyticsModule] FacebookAnalytics was already initialized, Activating App."));
    }

    [Fact]
    public void FromAWithdrawalOnNoEventReachesTheNetworkUntilConsentIsGrantedAgain()
    {
        using var sdk = new SdkWorld();
        var module = CreateModule();
        module.ConsentUpdate(true);
        module.TrackEvent("kept_while_starting", null, null);
        // Withdrawn while the platform is still starting, so the event stored just above is
        // pending when initialisation completes; it must not go out then.
        module.ConsentUpdate(false);
        RunUntilInitialised(sdk);
        sdk.Host.Step();

        module.TrackEvent("after_withdrawal", null, null);
        // Naming a network explicitly does not get round the missing consent.
        module.TrackEvent("after_withdrawal", null, "Facebook");
        Assert.Empty(SentEvents());

        module.ConsentUpdate(true);
        module.TrackEvent("after_grant", null, null);
        // Being the only event sent, it shows that the new grant releases neither the event stored
        // before the withdrawal nor those refused after it.
        Assert.Contains("\"name\":\"after_grant\"", Assert.Single(SentEvents()));
    }

    /// <summary>
    /// The id is compared with its case: "Facebook" finds the network and sends one event,
    /// "facebook" finds none, sends nothing and warns.
    /// </summary>
    [Theory]
    [InlineData("Facebook", 1, null)]
    [InlineData("facebook", 0, "[LumoLog - WARNING] [AnalyticsModule] Didn't find specific network facebook in the network list.")]
    public void ASpecificNetworkIsFoundByItsExactId(string name, int sent, string? warning)
    {
        using var sdk = new SdkWorld();
        var module = CreateModule();
        module.ConsentUpdate(true);
        RunUntilInitialised(sdk);
        sdk.Log.Clear();

        module.TrackEvent("purchase", null, name);

        Assert.Equal(sent, SentEvents().Count);
        Assert.True(sdk.Logged("[LumoLog - INFOS] [AnalyticsModule] Event have specific network: " + name));
        if (warning is not null) Assert.True(sdk.Logged(warning));
        else Assert.True(sdk.Logged("[LumoLog - INFOS] [AnalyticsModule] Tracking event on specific network " + typeof(FacebookAnalyticsSDK).FullName));
    }

    [Theory]
    [InlineData(LumoLogLevel.DEBUG, true)]
    [InlineData(LumoLogLevel.INFOS, false)]
    public void TheParameterDumpIsBuiltOnlyAboveInfos(LumoLogLevel level, bool dumped)
    {
        using var sdk = new SdkWorld();
        var module = CreateModule(level);

        // No consent has been given in this test: the dump is logged even for an event that will
        // not be sent.
        module.TrackEvent("ad_rewarded_shown", new Dictionary<string, object> { ["placement"] = "shop", ["coins"] = 5 }, null);
        module.TrackEvent("ad_banner_shown", null, null);

        // Each pair is written with a space on both sides, hence the two spaces between the pairs
        // and the one at the end.
        Assert.Equal(dumped, sdk.Logged("[LumoLog - DEBUG] [AnalyticsModule] Event params: (placement,shop)  (coins,5) "));
        // Although marked INFOS, this line is built together with the dump, so it is missing at
        // level INFOS too.
        Assert.Equal(dumped, sdk.Logged("[LumoLog - INFOS] [AnalyticsModule] Event without parameters"));
    }

    [Fact]
    public void InitWithAFailingPlatformWarns()
    {
        using var sdk = new SdkWorld();
        var module = CreateModule();
        // Set before the grant, because the grant is what starts the initialisation.
        FacebookPlatformSdk.Current.FailInitialization = true;
        module.ConsentUpdate(true);
        sdk.Host.RunFor(1f);
        Assert.True(sdk.Logged("[LumoLog - WARNING] [AnalyticsModule] Failed to initialize the Facebook SDK"));
    }

    [Fact]
    public void ThePlatformCoveringTheGamePausesScaledTimeUntilItIsShownAgain()
    {
        using var sdk = new SdkWorld();
        CreateModule().ConsentUpdate(true);

        // There is no wait for initialisation here: the pause already works right after the grant.
        FacebookPlatformSdk.Current.SetGameShown(false);
        Assert.Equal(0f, Time.timeScale);
        FacebookPlatformSdk.Current.SetGameShown(true);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void EventsReachTheEventFileAsJsonLines()
    {
        using var sdk = new SdkWorld();
        var module = CreateModule();
        module.ConsentUpdate(true);
        RunUntilInitialised(sdk);

        module.TrackEvent("ad_interstitial_shown", null, null);

        var lines = File.ReadAllLines(Path.Combine(sdk.DataPath, "sdk-events", "analytics.jsonl"));
        // Parse throws on a line that is not complete JSON, so this checks every line of the file,
        // not only the event's.
        Assert.All(lines, l => System.Text.Json.JsonDocument.Parse(l).Dispose());
        // Missing parameters are written as an explicit JSON null, not left out.
        Assert.Contains(lines, l => l.Contains("\"call\":\"app_event\"") && l.Contains("\"name\":\"ad_interstitial_shown\"") && l.Contains("\"parameters\":null"));
    }
}
