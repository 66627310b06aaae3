/*
 * Checks that the tracking feature reports a status without showing a prompt, both on an explicit
 * request and during the launch bookkeeping kept in PlayerPrefs. A recording handler collects the
 * callbacks, so comparing its whole list also catches missing or repeated answers.
 */
using Aftermath.Engine;
using LumoxSDK;

namespace Sdk.Tests.consent;

public class IDFATrackerFeatureTests
{
    private sealed class Handler : IIDFAInternal
    {
        public readonly List<(AuthorizationStatus Status, string Idfa)> Answers = new();

        public void AuthorizationReceived(AuthorizationStatus status, string idfa) => Answers.Add((status, idfa));
    }

    [Fact]
    public void TrackingRequestIsAnsweredAtOnceWithoutAPrompt()
    {
        using var sdk = new SdkWorld();
        var feature = new GameObject("core").AddComponent<IDFATrackerFeature>();
        var handler = new Handler();
        feature.SetIDFAInternal(handler);
        Assert.Same(handler, IDFATrackerFramework.handler);

        feature.EnableIDFATracking(true);

        Assert.Equal([(AuthorizationStatus.NOT_ENABLED, "no-idfa")], handler.Answers);
        Assert.False(feature.IsIDFAAvailable());
        Assert.False(feature.IsATTRequired());
        Assert.Equal("no-idfa", feature.GetIDFA());
    }

    /// <summary>
    /// A status is reported once both flags are 1. The stored name matches in any letter case,
    /// while a missing name or a number such as "3" gives NOT_DETERMINED. A prompt marked shown but
    /// not closed reports nothing, even with "AUTHORIZED" stored.
    /// </summary>
    [Theory]
    [InlineData(0, 0, null, null, 1)]
    [InlineData(1, 0, "AUTHORIZED", null, 1)]
    [InlineData(1, 1, "authorized", AuthorizationStatus.AUTHORIZED, 1)]
    [InlineData(1, 1, "Denied", AuthorizationStatus.DENIED, 1)]
    [InlineData(1, 1, null, AuthorizationStatus.NOT_DETERMINED, 1)]
    [InlineData(1, 1, "3", AuthorizationStatus.NOT_DETERMINED, 1)]
    public void LaunchBookkeepingOfThePrompt(int shown, int closed, string? stored, AuthorizationStatus? reported, int shownAfter)
    {
        using var sdk = new SdkWorld();
        var feature = new GameObject("core").AddComponent<IDFATrackerFeature>();
        var handler = new Handler();
        feature.internal_handler = handler;
        PlayerPrefs.SetInt("FIRST_IDFA_POPUP_DISPLAY", shown);
        PlayerPrefs.SetInt("IDFA_POPUP_CLOSED", closed);
        // Null leaves the key absent, which differs from storing an empty string.
        if (stored is not null) PlayerPrefs.SetString("AUTH_STATUS", stored);

        feature.HandleIOS14_5();

        Assert.Equal(reported is null ? [] : [(reported.Value, "no-idfa")], handler.Answers);
        // The display flag ends at 1 even when it began at 0, while the closed flag keeps its
        // value.
        Assert.Equal(shownAfter, PlayerPrefs.GetInt("FIRST_IDFA_POPUP_DISPLAY"));
        Assert.Equal(closed, PlayerPrefs.GetInt("IDFA_POPUP_CLOSED"));
    }
}
