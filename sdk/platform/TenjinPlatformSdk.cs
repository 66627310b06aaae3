using Aftermath.Engine;

namespace LumoxSDK.Platform;

/// <summary>
/// Stand-in for the attribution platform SDK, one per engine world: one instance per API key. What the instances
/// receive goes to <c>sdk-events/attribution.jsonl</c>; instances are told apart by their number, never by their key.
/// </summary>
public sealed class TenjinPlatformSdk
{
    private readonly Dictionary<string, TenjinPlatformInstance> instances = new();

    private TenjinPlatformSdk(World world)
    {
        Recorder = new PlatformEventRecorder(world.DataPath, "attribution");
    }

    public static TenjinPlatformSdk Current => World.Current.GetService(static w => new TenjinPlatformSdk(w));

    public PlatformEventRecorder Recorder { get; }

    public int InstanceCount => instances.Count;

    public TenjinPlatformInstance GetInstance(string apiKey)
    {
        if (!instances.TryGetValue(apiKey, out var instance))
        {
            instance = new TenjinPlatformInstance(Recorder, instances.Count + 1);
            instances.Add(apiKey, instance);
        }
        return instance;
    }
}
