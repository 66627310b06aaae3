namespace LumoxSDK.AdsMediationModule;

/// <summary>How the ads module reports displays and availability to the module interpreter.</summary>
public interface IAdsMediationModuleCallbacks
{
    void FullscreenAdDisplayed(AdFormat type, string? rvPLacement);
    void BannerDisplayed();
    void FullscreenAdClosed(AdFormat type);
    void BannerRemoved();
    void BannerFailedToDisplay();
    void InterstitialStatusChanged(bool availability);
    void RewardedVideoStatusChanged(bool availability);
}
