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
            // One holder that cannot be built from the asset loses its own identifiers only, never the others'.
            ModuleIDHolder holder;
            try
            {
                // An explicit argument array: engine objects convert to bool, which would pick the wrong overload.
                holder = (ModuleIDHolder)Activator.CreateInstance(kind, [asset])!;
            }
            catch (System.Reflection.TargetInvocationException e)
            {
                LumoLog.Log("ID holder " + kind.FullName + " can't be built from the ID asset (" + e.InnerException?.GetType().Name + "): its identifiers are empty", LumoLogLevel.ERROR);
                continue;
            }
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
        // A record the designers left out (or set to null) reads as an empty one, with an error naming it.
        if (loaded.bundleIds is null)
        {
            LumoLog.Log("ID asset " + LumoIDHolder.AssetName + " has no bundleIds record; the bundle identifiers are empty", LumoLogLevel.ERROR);
            loaded.bundleIds = new BundleIDs();
        }
        if (loaded.tenjinIds is null)
        {
            LumoLog.Log("ID asset " + LumoIDHolder.AssetName + " has no tenjinIds record; the attribution key is empty", LumoLogLevel.ERROR);
            loaded.tenjinIds = new TenjinIds();
        }
        string? overridden = string.IsNullOrEmpty(apiKeyVariable) ? null : Environment.GetEnvironmentVariable(apiKeyVariable);
        return string.IsNullOrEmpty(overridden) ? loaded : loaded.WithAttributionKey(overridden);
    }
}
