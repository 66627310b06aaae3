namespace LumoxSDK;

/// <summary>The application's identifiers on each store.</summary>
[Serializable]
public sealed class BundleIDs
{
    public string? iOS;
    public string? Android;
    public string? AppleID;
    public Dictionary<string, string> Ids = new();
}
