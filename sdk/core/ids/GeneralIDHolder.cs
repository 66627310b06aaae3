/*
 * Exposes the asset's three store identifiers through the string lookup of ModuleIDHolder. The
 * constructor copies them into a dictionary, and GetId answers from that copy, so a later change
 * to the asset's fields is not seen.
 */
namespace LumoxSDK;

/// <summary>The store identifiers: bundle identifiers and the App Store application identifier.</summary>
[KindOrder(1)]
public sealed class GeneralIDHolder : ModuleIDHolder
{
    public const string Category = "GeneralBundleID";

    private readonly Dictionary<string, string?> generalBundleIds;

    public GeneralIDHolder(LumoIDHolder asset) : base(asset)
    {
        moduleIdentifier = Category;
        generalBundleIds = new Dictionary<string, string?>
        {
            ["Android Bundle ID"] = asset.bundleIds.Android,
            ["iOS Bundle ID"] = asset.bundleIds.iOS,
            ["AppStore App ID"] = asset.bundleIds.AppleID,
        };
    }

    /// <summary>
    /// An unknown name, a null value or a T that is not a string type gives default.
    /// </summary>
    public override T? GetId<T>(string identifier) where T : default => Lookup<T>(generalBundleIds, identifier);

    public override string GetModuleIdentifier() => moduleIdentifier;
}
