namespace LumoxSDK;

/// <summary>Receives the end of the tracking-authorization step.</summary>
public interface IIDFAInternal
{
    void AuthorizationReceived(AuthorizationStatus status, string idfa);
}
