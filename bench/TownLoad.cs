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
    private const int Rounds = 5;

    public static void Run(BenchReport report)
    {
        using var host = new HeadlessHost(new WorldOptions { Preferences = new MemoryPreferenceStore(), Log = new MemoryLogSink() });
        var store = TownScenes.Attach(ContentStore.Attach(host.World));
        // Warm: the first load of a process compiles the loaders.
        LoadFrame(host, store, 4, prepared: false);
        LoadFrame(host, store, 1, prepared: false);

        report.Figure("town_load_ms", Median(() => LoadFrame(host, store, 10, prepared: true)), "ms");
        report.Figure("town_load_unprepared_ms", Median(() => LoadFrame(host, store, 10, prepared: false)), "ms");
        var generate = Stopwatch.StartNew();
        for (int i = 0; i < Rounds; i++) new TownScenes().SceneText(10);
        report.Figure("town_generate_ms", generate.Elapsed.TotalMilliseconds / Rounds, "ms");
        for (int level = 1; level <= 3; level++)
        {
            int shipped = level;
            report.Figure($"level{level}_load_ms", Median(() => LoadFrame(host, store, shipped, prepared: true)), "ms");
        }
    }

    /// <summary>The wall time of the frame at whose end the town loads (the load is asked for during it, as the fade's end does).</summary>
    private static double LoadFrame(HeadlessHost host, ContentStore store, int town, bool prepared)
    {
        host.World.MakeCurrent();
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

    private static double Median(Func<double> measure)
    {
        var samples = Enumerable.Range(0, Rounds).Select(_ => measure()).Order().ToArray();
        return samples[Rounds / 2];
    }
}
