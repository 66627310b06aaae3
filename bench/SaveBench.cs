/*
 * Measures a save in two parts: the call that starts it, and turning a copy of its data into JSON.
 * Run builds a headless world whose settings come from the nested content source, fills one level
 * with entities, then times both parts each round. The JSON is timed here on the calling thread,
 * on a separate copy, not inside the save's own work.
 */
using System.Diagnostics;
using Aftermath.Engine;

namespace Aftermath.Bench;

/// <summary>Starting a save of 10,000 recorded entities on the main thread, and building its text in the background.</summary>
public sealed class SaveBench : IBench
{
    private const int Entities = 10_000;
    private const int Rounds = 50;

    public string Name => "save";

    public string Description => "main-thread cost of starting a save and background cost of its text, 10,000 entities";

    private sealed class Settings : IContentSource
    {
        public IReadOnlyList<string> BuildScenes { get; } = ["start", "level"];
        public void BuildScene(World world, string sceneName) { }
        public object? Load(World world, string name, Type type)
        {
            if (name != "GameSettings") return null;
            var settings = ScriptableObject.CreateInstance<GameSettings>();
            settings.autoSave = true;
            return settings;
        }
    }

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost(new WorldOptions { Content = new Settings() });
        host.LoadScene(1);
        new GameObject("tasks").AddComponent<TaskController>();
        var save = new GameObject("save").AddComponent<SaveManager>();
        host.Step();
        var level = save.SavedData.levels[1];
        // The entities go into levels[1], the level for the scene loaded above, each with a unique
        // id.
        for (int i = 0; i < Entities; i++) level.entities.Add(new SaveEntityData { id = Guid.NewGuid().ToString(), destroyed = true });

        var main = new double[Rounds];
        var background = new double[Rounds];
        for (int round = 0; round < Rounds + 5; round++)
        {
            // Lets the previous round's save end first, so that OnLevelComplete is not timed while
            // one is still running.
            host.RunUntil(() => !save.IsSaving, 1000);
            long start = Stopwatch.GetTimestamp();
            save.OnLevelComplete();
            double mainMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // The copy is made between the two timed spans, so its cost appears in neither figure.
            var copy = save.SavedData.DeepCopy();
            start = Stopwatch.GetTimestamp();
            JsonUtils.ToJson(copy);
            double backgroundMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Rounds 0 to 4 only warm up; round 5 fills slot 0 and round 54 slot 49.
            if (round < 5) continue;
            main[round - 5] = mainMs;
            background[round - 5] = backgroundMs;
        }
        Array.Sort(main);
        Array.Sort(background);
        // Sorted, index 25 of 50 is the upper of the two middle samples, so a few slow rounds
        // barely move it.
        report.Figure("main_ms", main[Rounds / 2], "ms");
        report.Figure("background_ms", background[Rounds / 2], "ms");
    }
}
