/*
 * Defines what AcquisitionModule needs from an attribution service. The module calls SetIDHolder,
 * then InitSDK, and afterwards TrackEvent or OptOutSDK on the same instance, so an adapter can
 * keep what it read at initialisation.
 */
using LumoxSDK.LumoLoggingFeature;

namespace LumoxSDK.AcquisitionModule;

/// <summary>An install-attribution adapter: started with consent, opted out when consent is withdrawn, sent events.</summary>
public abstract class AcquisitionSDK
{
    public string sdk_key = string.Empty;
    public string iosBundle = string.Empty;
    public string androidBundle = string.Empty;
    public InternalIDHolder? IDHolder;

    public abstract void InitSDK();

    public abstract void OptOutSDK();

    public virtual void InitBundleID(string pIosBundle, string pAndroidBundle)
    {
        iosBundle = pIosBundle;
        androidBundle = pAndroidBundle;
        LumoLog.Log("Acquisition Bundle ID iOS = " + pIosBundle, LumoLogLevel.DEBUG);
        LumoLog.Log("Acquisition Bundle ID Android = " + pAndroidBundle, LumoLogLevel.DEBUG);
    }

    public abstract void TrackEvent(string event_name, Dictionary<string, string>? parameters);

    /// <summary>
    /// Only stores the reference; identifiers are looked up later, so a null holder has no effect
    /// until InitSDK.
    /// </summary>
    public void SetIDHolder(InternalIDHolder? pIDHolder) => IDHolder = pIDHolder;
}
