/// <summary>The record stored in the consent file; its field names and order are part of the file format.</summary>
[Serializable]
public sealed class SerializableConsentData
{
    public string? applicableLaw;
    public string? consentStatus;
    public List<string> keys = new();
    public List<bool> values = new();
}
