using Aftermath.Engine;

namespace Game.Tests.flow;

/// <summary>A build list whose scenes are built by code, and settings assets handed in by the test.</summary>
internal sealed class CodeScenes(params (string Name, Action<World> Build)[] scenes) : IContentSource
{
    private readonly Dictionary<string, object> resources = new();

    public IReadOnlyList<string> BuildScenes => scenes.Select(s => s.Name).ToArray();

    public CodeScenes With(string name, object resource)
    {
        resources[name] = resource;
        return this;
    }

    public void BuildScene(World world, string sceneName) => scenes.First(s => s.Name == sceneName).Build(world);

    public object? Load(World world, string name, Type type)
        => resources.TryGetValue(name, out var r) && type.IsInstanceOfType(r) ? r : null;

    /// <summary>Steps frames until the condition holds, at most a minute of play (saves' background jobs run inline).</summary>
    public static bool StepUntil(HeadlessHost host, Func<bool> condition) => host.RunUntil(condition, maxFrames: 3600);

    public static GameSettings Settings(bool autoLoad = true, bool autoSave = true, bool cheats = false)
    {
        var s = ScriptableObject.CreateInstance<GameSettings>();
        s.autoLoad = autoLoad;
        s.autoSave = autoSave;
        s.enableCheats = cheats;
        return s;
    }
}
