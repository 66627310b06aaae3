namespace LumoxSDK;

/// <summary>Told by the consent feature when consent is settled (the consent scene's protocol component).</summary>
// The SDK's callers know this interface by this name, without the usual I.
#pragma warning disable IDE1006
public interface ConsentLawProtocol
#pragma warning restore IDE1006
{
    void ConsentLawAccepted();
}
