using Aftermath.Engine;
using LumoxSDK.LumoLoggingFeature;
using LumoxSDK.Platform;

namespace LumoxSDK.AcquisitionModule;

/// <summary>
/// The attribution adapter. Its API key comes from the ID holder and is a secret: it is handed to the platform SDK
/// only, never to a log line or an event record.
/// </summary>
public sealed class TenjinSDK : AcquisitionSDK
{
    public string? apiKey;

    public override void InitSDK()
    {
        apiKey = IDHolder is null ? null : IDHolder.GetID<string>(TenjinIDHolder.Category, TenjinIDHolder.ApiKeyId);
        // An empty or blank key is no key: the attribution SDK would only reject it later, and silently.
        if (string.IsNullOrWhiteSpace(apiKey)) apiKey = null;
        Debug.Log("Initialising the attribution SDK");
        if (apiKey is null)
        {
            LumoLog.Log("Tenjin API Key: (null), unable to initialize SDK", LumoLogLevel.ERROR);
            return;
        }
        var instance = TenjinPlatformSdk.Current.GetInstance(apiKey);
        instance.OptIn();
        instance.Connect();
    }

    public override void TrackEvent(string event_name, Dictionary<string, string>? parameters)
    {
        if (apiKey is null)
        {
            LumoLog.Log("Tenjin API Key: (null), Can't send event", LumoLogLevel.ERROR);
            return;
        }
        var instance = TenjinPlatformSdk.Current.GetInstance(apiKey);
        if (FirstValue(parameters) is { } value) instance.SendEvent(event_name, value);
        else instance.SendEvent(event_name);
        Debug.Log("DEBUG_TENJIN -> TrackEvent -> Tenjin Event " + event_name + " should be send");
    }

    public override void OptOutSDK()
    {
        if (apiKey is null)
        {
            LumoLog.Log("Tenjin API Key: (null), unable to update SDK Consent", LumoLogLevel.ERROR);
            return;
        }
        TenjinPlatformSdk.Current.GetInstance(apiKey).OptOut();
    }

    /// <summary>The value of the entry added first (a dictionary without removals enumerates in insertion order).</summary>
    private static string? FirstValue(Dictionary<string, string>? parameters)
    {
        if (parameters is null) return null;
        foreach (var entry in parameters) return entry.Value;
        return null;
    }
}
