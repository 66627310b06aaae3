using Aftermath.Engine;
using LumoxSDK;

namespace Sdk.Tests;

/// <summary>A headless world for SDK tests: log lines in memory, a private data folder, and an ID asset to load.</summary>
public sealed class SdkWorld : IDisposable
{
    public SdkWorld(LumoIDHolder? idAsset = null)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "aftermath-sdk-tests", Guid.NewGuid().ToString("N"));
        Content = new AssetContent(idAsset);
        Host = new HeadlessHost(new WorldOptions { Log = Log, DataPath = DataPath, Content = Content });
    }

    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; } = new();
    public string DataPath { get; }
    public AssetContent Content { get; }
    public World World => Host.World;

    /// <summary>The lines of the SDK's own log, in order.</summary>
    public IEnumerable<(LogType Type, string Message)> SdkLines => Log.Lines.Where(l => l.Message.StartsWith("[LumoLog - ", StringComparison.Ordinal));

    public bool Logged(string line) => Log.Messages.Contains(line);

    public int Count(string line) => Log.Messages.Count(m => m == line);

    public void Dispose()
    {
        Host.Dispose();
        if (Directory.Exists(DataPath)) Directory.Delete(DataPath, recursive: true);
    }

    /// <summary>Two scenes (consent, one level) built empty; resources from a table.</summary>
    public sealed class AssetContent(LumoIDHolder? idAsset) : IContentSource
    {
        public readonly Dictionary<string, object> Assets = idAsset is null ? new() : new() { [LumoIDHolder.AssetName] = idAsset };

        public IReadOnlyList<string> BuildScenes { get; } = ["Consent", "Level1", "Level2", "Level3", "Level4"];

        public void BuildScene(World world, string sceneName) { }

        public object? Load(World world, string name, Type type) => Assets.TryGetValue(name, out var asset) && type.IsInstanceOfType(asset) ? asset : null;
    }
}
