namespace LumoxSDK;

/// <summary>The answer of the platform's tracking-authorization step.</summary>
public enum AuthorizationStatus
{
    NOT_DETERMINED = 0,
    RESTRICTED = 1,
    DENIED = 2,
    AUTHORIZED = 3,
    NOT_ENABLED = 4,
}
