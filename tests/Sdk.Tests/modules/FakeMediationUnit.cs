/*
 * Takes the place of a mediation SDK in the ads module tests, writing the module's requests to
 * Calls as text, in order. The module creates it from its registered type, so a test reaches it
 * through module.unit and sets its answers there.
 */
using Aftermath.Engine;
using LumoxSDK;
using LumoxSDK.AdsMediationModule;

namespace Sdk.Tests.modules;

/// <summary>A mediation unit that records what the ads module asks of it.</summary>
public sealed class FakeMediationUnit : AdsMediationUnit
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Set by the test alone: DisplayBanner and RemoveBanner leave it unchanged.
    /// </summary>
    public bool BannerCreated;
    /// <summary>
    /// The readiness and banner queries only return these fields and are not recorded, so they
    /// never show up in Calls.
    /// </summary>
    public bool Ready = true;

    public override void Initialize(MonoBehaviour host, IAdsMediationCallbacks pCallbacks, bool consentStatus)
    {
        // The base call keeps the callbacks, which a test later reads back.
        base.Initialize(host, pCallbacks, consentStatus);
        Calls.Add("Initialize " + consentStatus);
    }

    public override void SetIDHolder(InternalIDHolder? pId_holder)
    {
        base.SetIDHolder(pId_holder);
        Calls.Add("SetIDHolder");
    }

    public override void UpdateUserConsent(bool consentStatus) => Calls.Add("UpdateUserConsent " + consentStatus);
    public override void DisplayInterstitial(string adUnit) => Calls.Add("DisplayInterstitial " + adUnit);
    public override void DisplayRewardedVideo(string rvPlacement, string adUnit) => Calls.Add("DisplayRewardedVideo " + rvPlacement + " " + adUnit);
    public override void DisplayBanner(BannerPosition position, string adUnit) => Calls.Add("DisplayBanner " + position + " " + adUnit);
    public override void RemoveBanner(string adUnit) => Calls.Add("RemoveBanner " + adUnit);
    public override bool IsInterstitialReady(string adUnit) => Ready;
    public override bool IsRewardedVideoReady(string adUnit) => Ready;
    public override bool IsBannerCreated(string adUnit) => BannerCreated;
}
