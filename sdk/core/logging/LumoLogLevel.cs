namespace LumoxSDK.LumoLoggingFeature;

/// <summary>Severity of an SDK log line; a higher value is more verbose.</summary>
public enum LumoLogLevel
{
    ERROR = 0,
    WARNING = 1,
    INFOS = 2,
    DEBUG = 3,
}
