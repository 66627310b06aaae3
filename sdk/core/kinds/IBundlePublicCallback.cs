using LumoxSDK.AdsMediationModule;

namespace LumoxSDK;

/// <summary>Implemented by a game that wants to hear about ads.</summary>
public interface IBundlePublicCallback
{
    void FullscreenAdDisplayed(AdFormat type);
    void BannerDisplayed();
    void FullscreenAdClosed(AdFormat type);
    void BannerRemoved();
    void BannerFailedToDisplay();
    void InterstitialStatusChanged(bool availibility);
    void RewardedVideoStatusChanged(bool availibility);
}
