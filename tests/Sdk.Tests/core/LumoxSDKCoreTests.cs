/*
 * Exercises LumoxSDKCore from creation to consent, ads callbacks and event tracking, with
 * simulated platform SDKs whose recorders show what was sent. Creation makes the module children
 * and a ModuleInterpreter, which links the ads module to analytics and to the game's callback.
 * SetProtocol then runs the consent processing that lets the networks start. Each test opens an
 * SdkWorld first, because the log, the registered modules and the core instance are looked up in
 * the current world. Extra module kinds must be registered before the core is created.
 */
using Aftermath.Engine;
using LumoxSDK;
using LumoxSDK.AdsMediationModule;
using LumoxSDK.AnalyticsModule;
using LumoxSDK.LumoLoggingFeature;
using LumoxSDK.Platform;
using Acquisition = LumoxSDK.AcquisitionModule.AcquisitionModule;
using Ads = LumoxSDK.AdsMediationModule.AdsMediationModule;
using Analytics = LumoxSDK.AnalyticsModule.AnalyticsModule;
using Object = Aftermath.Engine.Object;

namespace Sdk.Tests.core;

public class LumoxSDKCoreTests
{
    [KindOrder(0)]
    public sealed class ExtraModule : ModuleTemplate
    {
        public override string Identifier { get; protected set; } = "Extra";
    }

    /// <summary>
    /// A subclass of the real analytics module that sorts before it, used to show that a main
    /// module is matched by exact type.
    /// </summary>
    [KindOrder(0)]
    public sealed class DerivedAnalyticsModule : Analytics
    {
        /// <summary>
        /// The getter is fixed and the setter empty, so an assignment made by the base class cannot
        /// change the identifier.
        /// </summary>
        public override string Identifier { get => "DerivedAnalytics"; protected set { } }
    }

    /// <summary>Sorts after the three main modules.</summary>
    [KindOrder(9)]
    public sealed class LateModule : ModuleTemplate
    {
        public override string Identifier { get; protected set; } = "Late";
    }

    /// <summary>
    /// Has consent support, so it would show up in the consent status if the core let it in.
    /// </summary>
    [KindOrder(0)]
    public sealed class ModuleWithoutIdentifier : ModuleWithConsent
    {
        public override string Identifier { get; protected set; } = null!;

        public override void ConsentUpdate(bool status) => ConsentStatut = status;
    }

    /// <summary>Claims the ads module's identifier, and sorts before it.</summary>
    [KindOrder(0)]
    public sealed class ImpostorAdsModule : ModuleWithConsent
    {
        public override string Identifier { get; protected set; } = "AdsMediationModule";

        public override void ConsentUpdate(bool status) => ConsentStatut = status;
    }

    /// <summary>
    /// Has the same identifier as LateModule but sorts after it, 10 against 9, so this one is
    /// refused.
    /// </summary>
    [KindOrder(10)]
    public sealed class SecondLateModule : ModuleTemplate
    {
        public override string Identifier { get; protected set; } = "Late";
    }

    /// <summary>
    /// Builds a core through the world's build bracket. The level is set before EndBuild because
    /// the core's start-up reads it and already logs its own steps. If the world already has a
    /// core, the returned one is on its way to being destroyed.
    /// </summary>
    private static LumoxSDKCore CreateCore(SdkWorld sdk, LumoLogLevel level = LumoLogLevel.INFOS)
    {
        sdk.World.BeginBuild();
        var core = new GameObject("LumoxSDK").AddComponent<LumoxSDKCore>();
        core.logLevel = level;
        sdk.World.EndBuild();
        return core;
    }

    /// <summary>A core whose consent is granted (the default full consent) and whose analytics network is ready.</summary>
    private static LumoxSDKCore GrantedCore(SdkWorld sdk)
    {
        var core = CreateCore(sdk);
        core.SetProtocol(new CountingProtocol());
        // The analytics platform becomes ready only while the host runs. Asserting here makes a
        // start-up that never finishes fail at once, rather than as missing events later.
        Assert.True(sdk.Host.RunUntil(() => FacebookPlatformSdk.Current.IsInitialized, 600));
        // One more step gives the modules a turn to react to the platform being ready before a
        // test starts counting events.
        sdk.Host.Step();
        return core;
    }

    /// <summary>
    /// Returns everything recorded so far, including events from start-up, so callers take a count
    /// first and compare against it.
    /// </summary>
    private static List<string> SentEvents() => FacebookPlatformSdk.Current.Recorder.Lines.Where(l => l.Contains("\"app_event\"")).ToList();

    [Fact]
    public void CreationBuildsOneChildPerModuleKindInRegistryOrder()
    {
        using var sdk = new SdkWorld();
        var core = CreateCore(sdk);

        // Read by child index, so the comparison below checks the order of the children as well as
        // their names.
        var children = Enumerable.Range(0, core.transform.childCount).Select(i => core.transform.GetChild(i).gameObject.name);
        Assert.Equal([typeof(Analytics).FullName, typeof(Ads).FullName, typeof(Acquisition).FullName], children);
        var interpreter = Assert.IsType<ModuleInterpreter>(core.moduleInterpreter);
        Assert.NotNull(interpreter.analyticsRef);
        // This link carries the ads module's notifications to the interpreter; without it neither
        // analytics nor the game would hear of them.
        Assert.Same(interpreter, interpreter.adsMediationRef!.callbacks);
        Assert.All(core.GetComponentsInChildren<ModuleTemplate>(), m => Assert.Same(core, m.core));
        Assert.Empty(core.optionalModules);
        Assert.NotNull(core.GetComponent<IDFATrackerFeature>());
        Assert.Same(core.userConsentFeature, core.GetComponent<LumoxSDK.UserConsentFeature.UserConsentFeature>());
        Assert.Same(core, LumoxSDKCore.Instance);
    }

    [Theory]
    [InlineData(LumoLogLevel.INFOS, false)]
    [InlineData(LumoLogLevel.DEBUG, true)]
    public void CreationLogsItsStepsAtTheirLevels(LumoLogLevel level, bool debugLines)
    {
        using var sdk = new SdkWorld();
        CreateCore(sdk, level);

        string[] infos = ["[LumoLog - INFOS] Core initialisation", "[LumoLog - INFOS] ModuleInterpreter initialization", "[LumoLog - INFOS] Number of ConsentModule ? 3"];
        // Keeps only the three expected lines, in the order logged, so the comparison also fails
        // on a repeated or swapped step.
        Assert.Equal(infos, sdk.Log.Messages.Where(infos.Contains));
        Assert.Equal(debugLines, sdk.Logged("[LumoLog - DEBUG] number of optional module = 0"));
        Assert.Equal(level, LumoLog.level);
    }

    [Fact]
    public void ASecondCoreDestroysItsOwnObjectAndBuildsNothing()
    {
        using var sdk = new SdkWorld();
        var first = CreateCore(sdk);
        // Drops the first core's lines, so that the last assertion speaks for the second core
        // alone.
        sdk.Log.Clear();

        var second = CreateCore(sdk);
        sdk.Host.Step();

        // The variable still holds a reference; the comparison is true because the engine treats a
        // destroyed object as null.
        Assert.True(second == null);
        Assert.Same(first, LumoxSDKCore.Instance);
        // Only the first core's analytics module exists, so the second core stopped before
        // building children.
        Assert.Single(Object.FindObjectsOfType<Analytics>());
        Assert.DoesNotContain("[LumoLog - INFOS] Core initialisation", sdk.Log.Messages);
    }

    [Fact]
    public void TheCoreSurvivesSceneLoads()
    {
        using var sdk = new SdkWorld();
        var core = CreateCore(sdk);
        sdk.Host.LoadScene(1);
        Assert.True(core != null);
        Assert.Single(Object.FindObjectsOfType<Ads>());
    }

    [Fact]
    public void OnlyExactMainKindsBecomeMainModulesAndTheRestAreOptional()
    {
        using var sdk = new SdkWorld();
        AttributeListFinder.Register(typeof(ExtraModule));
        AttributeListFinder.Register(typeof(DerivedAnalyticsModule));

        var core = CreateCore(sdk, LumoLogLevel.DEBUG);

        // Extra is registered first but listed second: kinds with equal order do not keep their
        // registration order.
        Assert.Equal(["DerivedAnalytics", "Extra"], core.optionalModules.Keys);
        Assert.Equal(typeof(Analytics), core.moduleInterpreter!.analyticsRef!.GetType());
        Assert.True(sdk.Logged("[LumoLog - DEBUG] Optional module = Extra"));
        Assert.True(sdk.Logged("[LumoLog - DEBUG] Module class = ExtraModule"));
        Assert.True(sdk.Logged("[LumoLog - DEBUG] Module class = DerivedAnalyticsModule"));
        Assert.True(sdk.Logged("[LumoLog - DEBUG] number of optional module = 2"));
        // Four are the three main modules plus DerivedAnalyticsModule, which inherits consent from
        // its base. ExtraModule extends plain ModuleTemplate and is not counted.
        Assert.True(sdk.Logged("[LumoLog - INFOS] Number of ConsentModule ? 4"));
    }

    [Fact]
    public void FaultyModulesAreLeftOutWithAnErrorAndTheRestStarts()
    {
        using var sdk = new SdkWorld();
        foreach (var kind in new[] { typeof(LateModule), typeof(ModuleWithoutIdentifier), typeof(ImpostorAdsModule), typeof(SecondLateModule) })
            AttributeListFinder.Register(kind);

        var core = CreateCore(sdk);
        var protocol = new CountingProtocol();
        core.SetProtocol(protocol);

        Assert.Equal(["Late"], core.optionalModules.Keys);
        Assert.IsType<LateModule>(core.optionalModules["Late"]);
        // The impostor sorts earlier, yet the real ads module keeps its identifier: between a main
        // module and an optional one, order does not decide.
        Assert.IsType<Ads>(core.moduleInterpreter!.adsMediationRef);
        // Modules that were left out get no consent entry either, so only the three main
        // identifiers appear.
        Assert.Equal(["Analytics", "AdsMediationModule", "Acquisition"], core.userConsentFeature!.userData.modStatus.Keys);
        // The faulty modules do not hold up the consent run, which still reports acceptance once.
        Assert.Equal(1, protocol.Accepted);
        string[] errors =
        [
            "[LumoLog - ERROR] Module " + typeof(ImpostorAdsModule).FullName + " has the identifier AdsMediationModule of another module: it is left out",
            "[LumoLog - ERROR] Module " + typeof(ModuleWithoutIdentifier).FullName + " has no identifier: it is left out",
            "[LumoLog - ERROR] Module " + typeof(SecondLateModule).FullName + " has the identifier Late of another module: it is left out",
        ];
        // The errors follow the sorted order, with the two kinds of order 0 before
        // SecondLateModule at 10, not the order of registration.
        Assert.Equal(errors, sdk.Log.Lines.Where(l => l.Type == LogType.Error && l.Message.Contains("Module ")).Select(l => l.Message));
    }

    [Fact]
    public void DisplayNotificationsBecomeTheSdkAnalyticsEvents()
    {
        using var sdk = new SdkWorld();
        var interpreter = GrantedCore(sdk).moduleInterpreter!;
        var before = SentEvents().Count;

        interpreter.FullscreenAdDisplayed(AdFormat.INTER, null);
        interpreter.FullscreenAdDisplayed(AdFormat.RV, "shop");
        // A banner reported through the fullscreen method gives the same event as BannerDisplayed.
        interpreter.FullscreenAdDisplayed(AdFormat.BANNER, null);
        interpreter.BannerDisplayed();
        interpreter.FullscreenAdClosed(AdFormat.RV);

        // Skips the start-up events and joins name and raw parameters, so a display without a
        // placement reads "ad_interstitial_shown null".
        var sent = SentEvents().Skip(before).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Select(e => e.GetProperty("name").GetString() + " " + e.GetProperty("parameters").GetRawText()).ToList();
        // Five notifications give four events, because closing an ad is not tracked.
        Assert.Equal(["ad_interstitial_shown null", "ad_rewarded_shown {\"placement\":\"shop\"}", "ad_banner_shown null", "ad_banner_shown null"], sent);
    }

    [Fact]
    public void WithoutAPublicCallbackEveryNotificationWarnsAndDisplaysAreStillTracked()
    {
        using var sdk = new SdkWorld();
        var interpreter = GrantedCore(sdk).moduleInterpreter!;
        sdk.Log.Clear();
        var before = SentEvents().Count;

        interpreter.FullscreenAdDisplayed(AdFormat.INTER, null);
        interpreter.BannerDisplayed();
        interpreter.FullscreenAdClosed(AdFormat.INTER);
        interpreter.BannerRemoved();
        interpreter.BannerFailedToDisplay();
        interpreter.InterstitialStatusChanged(true);
        interpreter.RewardedVideoStatusChanged(false);

        // Each of the seven calls above warns once; the tuple comparison checks severity and text
        // together.
        Assert.Equal(7, sdk.Log.Lines.Count(l => l == (LogType.Warning, "[LumoLog - WARNING] Can't call IBundlePublicCallback : use SetBundleCallbacks() to get ads callbacks")));
        // Only the interstitial and banner displays are tracked; the other five notifications send
        // nothing to analytics.
        Assert.Equal(2, SentEvents().Count - before);
    }

    [Fact]
    public void APublicCallbackHearsEveryNotification()
    {
        using var sdk = new SdkWorld();
        var core = CreateCore(sdk);
        var game = new RecordingPublicCallback();
        core.SetBundleCallback(game);
        var ads = core.moduleInterpreter!.adsMediationRef!;

        // Starting at the ads module covers the whole route through the interpreter to the game.
        // The format picks the callback: BANNER becomes BannerDisplayed, BannerRemoved or
        // BannerFailedToDisplay, while INTER and RV use the fullscreen and status callbacks.
        ads.AdDisplayed(AdFormat.RV, "shop");
        ads.AdDisplayed(AdFormat.BANNER, null);
        ads.AdClosed(AdFormat.INTER);
        ads.AdClosed(AdFormat.BANNER);
        ads.AdStatusChanged(AdFormat.BANNER, false);
        ads.AdStatusChanged(AdFormat.INTER, true);
        ads.AdStatusChanged(AdFormat.RV, false);

        Assert.Equal(["FullscreenAdDisplayed RV", "BannerDisplayed", "FullscreenAdClosed INTER", "BannerRemoved", "BannerFailedToDisplay", "InterstitialStatusChanged True", "RewardedVideoStatusChanged False"], game.Calls);
    }

    /// <summary>
    /// The messages are compared character for character, so rewording one in the interpreter means
    /// changing it here as well.
    /// </summary>
    public static TheoryData<string, Action<ModuleInterpreter>> CallsWithoutAdsModule => new()
    {
        { "Can't ShowIntersitital : Ads Mediation Module is null", i => i.ShowInterstitial("a") },
        { "Can't ShowRewardedVideo : Ads Mediation Module is null", i => i.ShowRewardedVideo("p", null, "a") },
        { "Can't Banner : Ads Mediation Module is null", i => i.ShowBanner(BannerPosition.TOP, "a") },
        { "Can't remove Banner : Ads Mediation Module is null", i => i.RemoveBanner("a") },
        { "Can't AddRewardedDelegate : Ads Mediation Module is null", i => i.AddRewardDelegate("p", _ => { }) },
    };

    [Theory]
    [MemberData(nameof(CallsWithoutAdsModule))]
    public void WithoutAnAdsModuleTheInterpreterRefusesAtErrorLevel(string error, Action<ModuleInterpreter> call)
    {
        using var sdk = new SdkWorld();
        var interpreter = new ModuleInterpreter(null, null, null);
        // Discards whatever construction logged, so that Assert.Single sees only the refusal.
        sdk.Log.Clear();
        call(interpreter);
        Assert.Equal((LogType.Error, "[LumoLog - ERROR] " + error), Assert.Single(sdk.Log.Lines));
    }

    [Fact]
    public void WithoutModulesQueriesAnswerFalseAndEventsGoNowhereSilently()
    {
        using var sdk = new SdkWorld();
        var interpreter = new ModuleInterpreter(null, null, null);
        sdk.Log.Clear();

        Assert.False(interpreter.IsInterstitialReady("a"));
        Assert.False(interpreter.IsRewardedVideoReady("a"));
        interpreter.AnalyticsTrackEvent("e", null, null);
        interpreter.AcquisitionTrackEvent("e", null);
        interpreter.FullscreenAdDisplayed(AdFormat.INTER, null);

        // The single line comes from the display notification's missing game callback. The queries
        // and both tracking calls log nothing.
        Assert.Equal(["[LumoLog - WARNING] Can't call IBundlePublicCallback : use SetBundleCallbacks() to get ads callbacks"], sdk.Log.Messages);
    }

    /// <summary>
    /// The last two rows fail on the missing consent feature, not on the interpreter; creation sets
    /// up both.
    /// </summary>
    public static TheoryData<string, Action<LumoxSDKCore>> CallsWithoutInterpreter => new()
    {
        { "Can't ShowInterstitial : ModuleInterpretor is null", c => c.ShowInterstitial("a") },
        { "Can't ShowRewardedVideo : ModuleInterpretor is null", c => c.ShowRewardedVideo("p", null, "a") },
        { "Can't ShowBanner : ModuleInterpretor is null", c => c.CreateBanner(BannerPosition.TOP, "a") },
        { "Can't RemoveBanner : ModuleInterpretor is null", c => c.RemoveBanner("a") },
        { "Can't AddRewardDelegate : ModuleInterpretor is null", c => c.AddRewardDelegate("p", _ => { }) },
        { "Can't TrackEvent : ModuleInterpretor is null", c => c.AnalyticsTrackEvent("e") },
        { "Can't TrackEvent with acquisition : ModuleInterpretor is null", c => c.AcquisitionTrackEvent("e") },
        { "Can't SetBundleCallback : Module Interpreter is null", c => c.SetBundleCallback(null) },
        { "Can't SetProtocol : UserConsentFeature is null", c => c.SetProtocol(new CountingProtocol()) },
        { "Can't OptOut : UserConsentFeature is null", c => c.TriggerOptOut() },
    };

    [Theory]
    [MemberData(nameof(CallsWithoutInterpreter))]
    public void BeforeCreationTheCoreRefusesAtErrorLevel(string error, Action<LumoxSDKCore> call)
    {
        using var sdk = new SdkWorld();
        var inactive = new GameObject("core");
        // Deactivated before the component is added, so the core's start-up does not run and its
        // interpreter and consent feature stay null.
        inactive.SetActive(false);
        var core = inactive.AddComponent<LumoxSDKCore>();

        call(core);

        Assert.Equal((LogType.Error, "[LumoLog - ERROR] " + error), Assert.Single(sdk.Log.Lines));
        // Queries answer false instead of throwing, so a game may poll them before the core is
        // ready.
        Assert.False(core.IsInterstitialReady("a") || core.IsRewardedVideoReady("a"));
    }

    [Fact]
    public void EachSetProtocolRunsTheConsentProcessingAtOnce()
    {
        using var sdk = new SdkWorld();
        var core = CreateCore(sdk);
        var protocol = new CountingProtocol();

        core.SetProtocol(protocol);
        // No host step lies between the call and this check, so the processing must finish inside
        // SetProtocol.
        Assert.Equal(1, protocol.Accepted);
        core.SetProtocol(protocol);
        // Passing the same protocol object again is not ignored; the count rises from 1 to 2.
        Assert.Equal(2, protocol.Accepted);
    }

    [Fact]
    public void ASecondGrantInTheSameRunSendsEachEventOncePerNetwork()
    {
        using var sdk = new SdkWorld();
        var core = GrantedCore(sdk);
        core.SetProtocol(new CountingProtocol());
        // Counted after the second grant, so events sent by the grant itself do not affect the
        // result.
        var before = SentEvents().Count;

        core.AnalyticsTrackEvent("level_complete", new Dictionary<string, object> { ["level"] = 3 });

        // A second network entry here would send each event twice.
        Assert.Single(core.moduleInterpreter!.analyticsRef!.networks);
        Assert.Equal(1, SentEvents().Count - before);
    }

    [Fact]
    public void LaunchOptionsOverrideTheSceneConfiguration()
    {
        using var sdk = new SdkWorld();
        // The options are stored in the world before the core is created, because the core reads
        // them during its start-up.
        sdk.World.GetService(_ => new SdkLaunchOptions { logLevel = LumoLogLevel.ERROR, forceGrantConsent = false, geolocationUrl = "http://127.0.0.1:9" });
        var core = CreateCore(sdk, LumoLogLevel.DEBUG);

        // The scene asks for DEBUG and the launch options for ERROR; the options win.
        Assert.Equal(LumoLogLevel.ERROR, LumoLog.level);
        Assert.False(core.forceGrantConsent);
        Assert.Equal("http://127.0.0.1:9", core.userConsentFeature!.geolocationUrl);
    }

    [Fact]
    public void ThroughTheWholeFlowTheAttributionKeyReachesThePlatformOnly()
    {
        // A distinctive value, so that a match in a log line or file can only come from the key
        // itself.
        const string secret = "tk-core-flow-SECRET-9b1e";
        using var sdk = new SdkWorld(new LumoIDHolder { tenjinIds = new TenjinIds { APIKey = secret } });
        // Built by hand instead of through CreateCore, because the ID holder must also be attached
        // before EndBuild.
        sdk.World.BeginBuild();
        var coreObject = new GameObject("LumoxSDK");
        var core = coreObject.AddComponent<LumoxSDKCore>();
        // At DEBUG every SDK line is written, so the key would be noticed at whichever level it
        // was logged.
        core.logLevel = LumoLogLevel.DEBUG;
        core.iDHolder = coreObject.AddComponent<IDHolderManager>();
        sdk.World.EndBuild();

        core.SetProtocol(new CountingProtocol());
        core.AcquisitionTrackEvent("purchase", new Dictionary<string, string> { ["sku"] = "coins" });
        // Withdrawing consent takes the module through its other branch too, so that branch's log
        // lines are searched as well.
        core.moduleInterpreter!.acquisitionRef!.ConsentUpdate(false);
        // Lets later work and file writes happen before the log and the data folder are searched.
        sdk.Host.RunFor(1f);

        // Looks the instance up by the key and finds one opt-in, so the key did reach the platform
        // and the searches below are meaningful.
        Assert.Equal(1, TenjinPlatformSdk.Current.GetInstance(secret).OptInCount);
        Assert.All(sdk.Log.Messages, m => Assert.DoesNotContain(secret, m));
        Assert.All(Directory.GetFiles(sdk.DataPath, "*", SearchOption.AllDirectories), f => Assert.DoesNotContain(secret, File.ReadAllText(f)));
    }
}
