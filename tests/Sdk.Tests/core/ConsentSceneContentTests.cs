/*
 * Loads scene 0 from the fixture folder and checks that the core, log level and ID holder carry
 * the values set there. It then loads scene 1 and tracks an event.
 */
using Aftermath.Engine;
using LumoxSDK;
using LumoxSDK.LumoLoggingFeature;
using LumoxSDK.Platform;

namespace Sdk.Tests.core;

/// <summary>The core and its ID holder as a designer sets them in a consent scene file.</summary>
public class ConsentSceneContentTests
{
    [Fact]
    public void AConsentSceneFileBuildsTheSdkWithItsIdHolderAndItOutlivesTheScene()
    {
        using var sdk = new SdkWorld();
        ContentStore.Attach(sdk.World, Path.Combine(AppContext.BaseDirectory, "fixtures", "consent-scene"));
        sdk.Host.LoadScene(0);

        var core = LumoxSDKCore.Instance;
        Assert.NotNull(core);
        Assert.Equal(LumoLogLevel.DEBUG, LumoLog.level);
        Assert.Equal("1234", core.iDHolder!.GetID<string>("GeneralBundleID", "AppStore App ID"));

        core.SetProtocol(new CountingProtocol());
        sdk.Host.LoadScene(1);
        core.AcquisitionTrackEvent("level_start");

        // The engine's comparison also treats a destroyed object as null, so this shows more than
        // that the variable is set.
        Assert.True(core != null);
        Assert.Equal(1, TenjinPlatformSdk.Current.GetInstance("fixture-key-SECRET").OptInCount);
        Assert.Contains(TenjinPlatformSdk.Current.Recorder.Lines, l => l.Contains("\"name\":\"level_start\""));
    }
}
