/*
 * Checks the popup's two ends: accepting consent loads the scene stored under current_scene, and
 * starting without a core logs an error instead of throwing. Level 4 is loaded as stored, while a
 * missing value, 0 and 9 lead to scene 1.
 */
using Aftermath.Engine;

namespace Sdk.Tests.consent;

public class LumoxUserConsentPopupTests
{
    [Theory]
    [InlineData(null, 1)]
    [InlineData(4, 4)]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    public void AcceptedConsentLoadsTheStoredLevel(int? stored, int expected)
    {
        using var sdk = new SdkWorld();
        if (stored is { } level) PlayerPrefs.SetInt("current_scene", level);
        var protocol = new GameObject("protocol").AddComponent<LumoxUserConsentPopup>();

        protocol.ConsentLawAccepted();
        // The active scene is checked after one frame, which gives the load time to take effect.
        sdk.Host.Step();

        Assert.Equal(expected, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void WithoutACoreTheProtocolReportsAndWaits()
    {
        using var sdk = new SdkWorld();
        new GameObject("protocol").AddComponent<LumoxUserConsentPopup>();
        sdk.Host.Step();
        Assert.True(sdk.Logged("[LumoLog - ERROR] Can't SetProtocol : LumoxSDKCore is null"));
    }
}
