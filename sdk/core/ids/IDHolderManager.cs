using LumoxSDK.LumoLoggingFeature;

namespace LumoxSDK;

/// <summary>
/// Loads the ID asset and offers the two-level lookup to the modules. The attribution API key may be supplied
/// from outside the repository through the environment variable named by <see cref="apiKeyVariable"/>; when it is
/// set and not empty it replaces the asset's key.
/// </summary>
public sealed class IDHolderManager : InternalIDHolder
{
    public const string DefaultApiKeyVariable = "AFTERMATH_ATTRIBUTION_API_KEY";

    /// <summary>Name of the environment variable that overrides the attribution API key.</summary>
    public string apiKeyVariable = DefaultApiKeyVariable;

    public LumoIDHolder? asset;
    public readonly Dictionary<string, ModuleIDHolder> moduleIds = new();

    protected override void Awake()
    {
        asset = LoadAsset();
        foreach (var kind in AttributeListFinder.GetAllDerivedTypes(AttributeListFinder.SdkModules, typeof(ModuleIDHolder)))
        {
            // An explicit argument array: engine objects convert to bool, which would pick the wrong overload.
            var holder = (ModuleIDHolder)Activator.CreateInstance(kind, [asset])!;
            if (!moduleIds.TryAdd(holder.GetModuleIdentifier(), holder))
                LumoLog.Log("ID holder category " + holder.GetModuleIdentifier() + " is declared twice; " + kind.FullName + " ignored", LumoLogLevel.ERROR);
        }
    }

    public override T? GetID<T>(string category, string id) where T : default
        => moduleIds.TryGetValue(category, out var holder) ? holder.GetId<T>(id) : default;

    private LumoIDHolder LoadAsset()
    {
        var loaded = Aftermath.Engine.Resources.Load<LumoIDHolder>(LumoIDHolder.AssetName);
        if (loaded is null)
        {
            LumoLog.Log("ID asset " + LumoIDHolder.AssetName + " not found; every identifier is empty", LumoLogLevel.WARNING);
            loaded = new LumoIDHolder { name = LumoIDHolder.AssetName };
        }
        string? overridden = string.IsNullOrEmpty(apiKeyVariable) ? null : Environment.GetEnvironmentVariable(apiKeyVariable);
        return string.IsNullOrEmpty(overridden) ? loaded : loaded.WithAttributionKey(overridden);
    }
}
