/*
 * Declares showing and destroying a banner per ad unit; its back-off reset does nothing while no
 * delayer is set.
 */
namespace LumoxSDK.AdsMediationModule;

/// <summary>A unit's banner format.</summary>
public abstract class BannerUnit
{
    public DelayRequester? delayerRequester;

    public abstract void ShowBanner(BannerPosition position, string adUnit);
    public abstract void DestroyBanner(string adUnit);

    public void ResetDelayer() => delayerRequester?.Reset();
}
