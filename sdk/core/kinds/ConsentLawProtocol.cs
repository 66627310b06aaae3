namespace LumoxSDK;

/// <summary>Told by the consent feature when consent is settled (the consent scene's protocol component).</summary>
public interface ConsentLawProtocol
{
    void ConsentLawAccepted();
}
