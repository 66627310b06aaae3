using Aftermath.Engine;

namespace LumoxSDK;

/// <summary>The settings asset "LumoIDHolder" that the designers fill with identifiers and service keys.</summary>
public sealed class LumoIDHolder : ScriptableObject
{
    public const string AssetName = "LumoIDHolder";

    public BundleIDs bundleIds = new();
    public TenjinIds tenjinIds = new();

    /// <summary>A copy whose attribution API key is <paramref name="apiKey"/>; the loaded asset itself stays as stored.</summary>
    public LumoIDHolder WithAttributionKey(string apiKey) => new()
    {
        name = name,
        bundleIds = bundleIds,
        tenjinIds = new TenjinIds { APIKey = apiKey },
    };
}
