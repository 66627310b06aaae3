namespace LumoxSDK;

/// <summary>The identifiers of one category, read from the ID asset when the holder is built.</summary>
public abstract class ModuleIDHolder(LumoIDHolder asset)
{
    protected string moduleIdentifier = string.Empty;
    protected readonly LumoIDHolder asset = asset;

    public abstract T? GetId<T>(string identifier);

    public abstract string GetModuleIdentifier();

    /// <summary>The value under <paramref name="identifier"/> when it is a <typeparamref name="T"/>; otherwise none.</summary>
    protected static T? Lookup<T>(Dictionary<string, string?> values, string identifier)
        => values.TryGetValue(identifier, out var value) && value is T typed ? typed : default;
}
