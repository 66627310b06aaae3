/*
 * Offers the attribution key under one category and one id, the same two constants TenjinSDK asks
 * with. The key is copied at construction, so IDHolderManager applies the environment's key before
 * it builds the holders.
 */
namespace LumoxSDK;

/// <summary>The attribution service's API key.</summary>
[KindOrder(2)]
public sealed class TenjinIDHolder : ModuleIDHolder
{
    public const string Category = "TenjinSDK";
    public const string ApiKeyId = "API Key";

    private readonly Dictionary<string, string?> tenjinIDs;

    public TenjinIDHolder(LumoIDHolder asset) : base(asset)
    {
        moduleIdentifier = Category;
        tenjinIDs = new Dictionary<string, string?> { [ApiKeyId] = asset.tenjinIds.APIKey };
    }

    public override T? GetId<T>(string identifier) where T : default => Lookup<T>(tenjinIDs, identifier);

    public override string GetModuleIdentifier() => moduleIdentifier;
}
