using System.Diagnostics;
using Aftermath.Engine;
using Aftermath.Towns;

namespace Aftermath.Bench;

/// <summary>
/// What a town's load costs the frame it happens in, the frame the player would see hitch behind the fade: generated
/// town 10 as the game loads it (made in the background during the previous rebuild, so the frame only builds its
/// objects), without that preparation (a first launch straight into a generated town), and the shipped towns.
/// </summary>
internal static class TownLoad
{
    private const int Rounds = 7;

    public static void Run(BenchReport report)
    {
        // The player's world: its save builds its text on a pool thread, not in the frame that loads the town.
        using var host = new HeadlessHost(new WorldOptions { Preferences = new MemoryPreferenceStore(), Log = new MemoryLogSink(), BackgroundJobs = ThreadJobs.Instance });
        var store = TownScenes.Attach(ContentStore.Attach(host.World));
        // Warm: the first load of a process compiles the loaders.
        LoadFrame(host, store, 4, 5, prepared: false);
        LoadFrame(host, store, 2, 1, prepared: false);

        // Rounds interleaved, each after the town before it, so both ways meet the same machine and the same teardown.
        var prepared = new List<double>();
        var unprepared = new List<double>();
        for (int i = 0; i < Rounds; i++)
        {
            prepared.Add(LoadFrame(host, store, 9, 10, prepared: true));
            unprepared.Add(LoadFrame(host, store, 9, 10, prepared: false));
        }
        report.Figure("town_load_ms", Measure.Median(prepared), "ms");
        report.Figure("town_load_unprepared_ms", Measure.Median(unprepared), "ms");
        var generate = Stopwatch.StartNew();
        for (int i = 0; i < Rounds; i++) new TownScenes().SceneText(10);
        report.Figure("town_generate_ms", generate.Elapsed.TotalMilliseconds / Rounds, "ms");
        for (int level = 1; level <= 3; level++)
        {
            var samples = new List<double>();
            for (int i = 0; i < Rounds; i++) samples.Add(LoadFrame(host, store, level == 1 ? 3 : level - 1, level, prepared: true));
            report.Figure($"level{level}_load_ms", Measure.Median(samples), "ms");
        }
    }

    /// <summary>The wall time of the frame at whose end the town loads (the load is asked for during it, as the fade's end does).</summary>
    private static double LoadFrame(HeadlessHost host, ContentStore store, int before, int town, bool prepared)
    {
        host.LoadScene(before);
        host.Step(30);
        if (prepared)
        {
            // Made on its thread while the rebuild and the fade play, several seconds in the game.
            SceneManager.PrepareScene(town);
            if (town >= store.BuildScenes.Count && !SpinWait.SpinUntil(() => store.IsPrepared(town), TimeSpan.FromSeconds(30)))
                throw new TimeoutException($"town {town} was not made within 30 s");
        }
        SceneManager.LoadScene(town);
        long start = Stopwatch.GetTimestamp();
        host.Step();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        host.Step(); // the new town's first frame, out of the measure
        return ms;
    }
}
