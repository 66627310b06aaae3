using System.Text;
using Aftermath.Engine;
using IdleFramework;

namespace Aftermath.Fuzz;

/// <summary>
/// "save_data": a level starts from any stored text (a record it cannot read is kept under "save_data_unreadable",
/// exactly as it was), plays a few frames and saves a record it can read back.
/// </summary>
public sealed class SaveTarget : FuzzTarget
{
    public const string RealRecord =
        """{"valid":false,"levels":{"1":{"valid":false,"entities":[{"id":"6f1c2a4e-0b7d-4c5e-9a3f-2d8e1b0c7a99","destroyed":true},{"id":"0d9e8f7a-6b5c-4d3e-8f2a-1b0c9d8e7f6a","destroyed":true}]},"2":{"valid":false,"entities":[]}}}""";

    public override string Name => "save";

    public override IReadOnlyList<byte[]> Fixtures() => [Encoding.UTF8.GetBytes(RealRecord)];

    public override string? Run(byte[] input, string scratch, out bool refused)
    {
        // The store holds text, not bytes: what a damaged file would have given it.
        string text = Encoding.UTF8.GetString(input);
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveDataStore.Key, text);
        var settings = ScriptableObject.CreateInstance<GameSettings>();
        settings.autoLoad = true;
        settings.autoSave = true;
        var content = new LevelInCode(settings);
        using var host = new HeadlessHost(new WorldOptions { Preferences = prefs, Content = content, Log = new MemoryLogSink(), RethrowHookExceptions = true });
        host.LoadScene(1);
        host.Step(3);

        bool readable;
        try
        {
            JsonUtils.FromJson<SaveData>(text);
            readable = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            readable = false;
        }
        refused = !readable;
        if (!readable && prefs.GetString(SaveDataStore.UnreadableKey, "\u0001") != text) return "an unreadable record was not kept aside as it was";
        var written = JsonUtils.FromJson<SaveData>(prefs.GetString(SaveDataStore.Key));
        if (written is null || !written.levels.ContainsKey(1)) return "the level's own save could not be read back";
        return null;
    }

    /// <summary>A start scene and one level with the save flow's pieces, built in code.</summary>
    private sealed class LevelInCode(GameSettings settings) : IContentSource
    {
        public IReadOnlyList<string> BuildScenes { get; } = ["start", "level"];

        public void BuildScene(World world, string sceneName)
        {
            if (sceneName != "level") return;
            new GameObject("idle").AddComponent<IdleManager>();
            new GameObject("tasks").AddComponent<TaskController>();
            var save = new GameObject("save").AddComponent<SaveManager>();
            save.rescueManager = new GameObject("rescue").AddComponent<RescueManager>();
            save.cleaningManager = new GameObject("cleaning").AddComponent<CleaningManager>();
        }

        public object? Load(World world, string name, Type type) => name == "GameSettings" && type.IsInstanceOfType(settings) ? settings : null;
    }
}
