/*
 * Checks how the acquisition module turns consent changes and events into calls on the Tenjin
 * platform. Each test opens an SdkWorld whose asset carries an API key, builds the module with
 * CreateModule, then drives it through ConsentUpdate and TrackEvent. The outcome is read back from
 * TenjinPlatformSdk.Current, which finds instances by key and records calls as JSON lines, and
 * from the log the world captures. The world has to be opened first, because the ID holder manager
 * made in CreateModule loads from its asset.
 */
using Aftermath.Engine;
using LumoxSDK;
using LumoxSDK.AcquisitionModule;
using LumoxSDK.LumoLoggingFeature;
using LumoxSDK.Platform;
using Acquisition = LumoxSDK.AcquisitionModule.AcquisitionModule;

namespace Sdk.Tests.modules;

public class AcquisitionModuleTests
{
    private const string SecretKey = "tk-7f3a9c-SECRET-41d2";

    /// <summary>
    /// A null key stays null in the asset, so the missing-key cases take the same path as a real
    /// key.
    /// </summary>
    private static LumoIDHolder AssetWithKey(string? key) => new() { tenjinIds = new TenjinIds { APIKey = key } };

    /// <summary>An acquisition module whose core points at an ID holder manager loaded from the world's asset.</summary>
    private static Acquisition CreateModule(SdkWorld sdk)
    {
        // The level is static and shared by the test classes, so it is set for each module instead
        // of relying on what an earlier test left.
        LumoLog.level = LumoLogLevel.DEBUG;
        // An inactive core never runs its creation step: it only carries the ID holder, as the scene sets it.
        var coreObject = new GameObject("core");
        // Must come before AddComponent, since on an active object the creation step would run as
        // the component is added.
        coreObject.SetActive(false);
        var core = coreObject.AddComponent<LumoxSDKCore>();
        core.iDHolder = new GameObject("ids").AddComponent<IDHolderManager>();
        var module = new GameObject("acquisition").AddComponent<Acquisition>();
        // The module reaches the key through its core, so this link has to exist before the first
        // ConsentUpdate or TrackEvent.
        module.SetBundleCore(core);
        return module;
    }

    /// <summary>
    /// Tests that expect no instance at all read InstanceCount instead of asking for one by key.
    /// </summary>
    private static TenjinPlatformInstance Instance(string key) => TenjinPlatformSdk.Current.GetInstance(key);

    /// <summary>
    /// Keeps the recorded order, so events[0] is the first event sent; opt_in, connect and opt_out
    /// lines are filtered out.
    /// </summary>
    private static List<string> Events() => TenjinPlatformSdk.Current.Recorder.Lines.Where(l => l.Contains("\"call\":\"event\"")).ToList();

    [Fact]
    public void ARefusedFirstConsentLeavesTheAdapterUnstartedUntilAGrant()
    {
        using var sdk = new SdkWorld(AssetWithKey(SecretKey));
        var module = CreateModule(sdk);

        module.ConsentUpdate(false);
        Assert.False(module.isInit);
        // Zero instances shows that a refusal stops before the platform is touched, not merely
        // before it connects.
        Assert.Equal(0, TenjinPlatformSdk.Current.InstanceCount);
        Assert.True(sdk.Logged("[LumoLog - WARNING] Acquisition SDK not initialize because module does not have consent"));

        module.ConsentUpdate(true);
        Assert.True(module.isInit);
        // The earlier refusal leaves no trace in the counts: the grant opts in once and connects
        // once.
        Assert.Equal((1, 1), (Instance(SecretKey).OptInCount, Instance(SecretKey).ConnectCount));
        Assert.True(sdk.Logged("[LumoLog - INFOS] Acquisition Module is initialized"));
    }

    [Fact]
    public void AnOptOutAfterTheStartIsNotUndoneByALaterGrant()
    {
        using var sdk = new SdkWorld(AssetWithKey(SecretKey));
        var module = CreateModule(sdk);

        module.ConsentUpdate(true);
        module.ConsentUpdate(false);
        // The module is already started here, so this grant reaches the platform with neither a
        // second opt_in nor a second connect.
        module.ConsentUpdate(true);

        var instance = Instance(SecretKey);
        Assert.Equal(1, instance.OptInCount);
        Assert.False(instance.OptedIn);
        // Compares the whole recording in order: three consent updates give three calls, of which
        // the first grant makes two, the withdrawal one and the last grant none.
        Assert.Equal(["opt_in", "connect", "opt_out"], TenjinPlatformSdk.Current.Recorder.Lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("call").GetString()));
        // The line is logged for each update, also once the module has started, hence two for the
        // grants and one for the withdrawal.
        Assert.Equal(2, sdk.Count("[LumoLog - INFOS] Acquisition Module : Consent is True before SDK Initialisation"));
        Assert.Equal(1, sdk.Count("[LumoLog - INFOS] Acquisition Module : Consent is False before SDK Initialisation"));
    }

    [Fact]
    public void AnEventSendsTheFirstParameterValueOnly()
    {
        using var sdk = new SdkWorld(AssetWithKey(SecretKey));
        var module = CreateModule(sdk);
        module.ConsentUpdate(true);

        // The value sent is the one the dictionary yields first, here that of sku; the key names
        // and the price are left out.
        module.TrackEvent("purchase", new Dictionary<string, string> { ["sku"] = "coins_100", ["price"] = "0.99" });
        module.TrackEvent("tutorial_done", null);
        module.TrackEvent("empty_params", new Dictionary<string, string>());

        var events = Events();
        Assert.Equal(3, events.Count);
        Assert.Contains("\"name\":\"purchase\",\"value\":\"coins_100\"", events[0]);
        Assert.DoesNotContain("sku", events[0]);
        Assert.DoesNotContain("price", events[0]);
        Assert.DoesNotContain("0.99", events[0]);
        // Null and empty parameters give the same result: the event is sent, without a value
        // field.
        Assert.DoesNotContain("value", events[1]);
        Assert.DoesNotContain("value", events[2]);
        Assert.True(sdk.Logged("DEBUG_TENJIN -> TrackEvent -> Tenjin Event purchase should be send"));
    }

    [Fact]
    public void WithoutConsentOrAdapterAnEventIsRefusedAndNotKept()
    {
        using var sdk = new SdkWorld(AssetWithKey(SecretKey));
        var module = CreateModule(sdk);

        module.TrackEvent("purchase", null);
        module.ConsentUpdate(true);
        // Cleared only after the grant, so that the second event passes the consent check and
        // reaches the null check behind it.
        module.acquisitionSDK = null;
        module.TrackEvent("purchase", null);

        // Also shows that the event refused before the grant was not queued and sent by it.
        Assert.Empty(Events());
        Assert.True(sdk.Logged("[LumoLog - WARNING] Event not tracked because module does not have consent."));
        Assert.True(sdk.Logged("[LumoLog - WARNING] Acquisition Module Tracking failed : AcquisitionSDK is null"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" \t ")]
    public void AMissingEmptyOrBlankKeyIsReportedAtEveryCallAndNeverConnects(string? key)
    {
        using var sdk = new SdkWorld(AssetWithKey(key));
        var module = CreateModule(sdk);

        module.ConsentUpdate(true);
        module.TrackEvent("purchase", null);
        module.ConsentUpdate(false);

        Assert.Equal(0, TenjinPlatformSdk.Current.InstanceCount);
        // One error per call, in call order, and the same (null) text for all three kinds of key.
        // The second message shows that the event passed the consent check although nothing ever
        // connected.
        Assert.Equal(
            ["[LumoLog - ERROR] Tenjin API Key: (null), unable to initialize SDK", "[LumoLog - ERROR] Tenjin API Key: (null), Can't send event", "[LumoLog - ERROR] Tenjin API Key: (null), unable to update SDK Consent"],
            sdk.Log.Lines.Where(l => l.Type == LogType.Error).Select(l => l.Message));
    }

    [Fact]
    public void TheApiKeyNeverReachesALogLineOrAnEventFile()
    {
        using var sdk = new SdkWorld(AssetWithKey(SecretKey));
        var module = CreateModule(sdk);

        module.ConsentUpdate(true);
        module.TrackEvent("purchase", new Dictionary<string, string> { ["sku"] = "coins_100" });
        module.ConsentUpdate(false);

        Assert.Equal(1, Instance(SecretKey).Number);
        // Assert.All passes on an empty collection, so this check, and the one on the files, keeps
        // the search for the key from succeeding with nothing to search.
        Assert.NotEmpty(sdk.Log.Lines);
        Assert.All(sdk.Log.Messages, m => Assert.DoesNotContain(SecretKey, m));
        var files = Directory.GetFiles(sdk.DataPath, "*", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        Assert.All(files, f => Assert.DoesNotContain(SecretKey, File.ReadAllText(f)));
    }
}
