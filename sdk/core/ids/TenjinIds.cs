namespace LumoxSDK;

/// <summary>The attribution service's keys. The API key is a secret: nothing may log or record it.</summary>
[Serializable]
public sealed class TenjinIds
{
    public string? APIKey;
}
