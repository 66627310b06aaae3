/*
 * Times whole playthroughs of the game in a headless world. Run reports the town loads first, then
 * calls Play twice with different figure prefixes; the second pass is warm only because the first
 * ran in the same process. Play builds a new world with its own data folder and in-memory
 * preferences, attaches the autoplayer, loads scene 1 and steps until the game is finished or the
 * frame cap is reached, handing each level's stretch to LevelFigure as the active scene changes.
 */
using System.Diagnostics;
using Aftermath.App.Autoplay;
using Aftermath.Engine;

namespace Aftermath.Bench;

/// <summary>
/// The shipped levels played by the autoplayer from a fresh install, headless at 1/60 s a frame: how many seconds of
/// game time pass per second of wall time, for the whole game and per level, and what a frame costs and allocates.
/// The game is played twice in the process: first cold, as a fresh process plays it (the JIT still compiling and
/// instrumenting), then warm, as a long run plays after its start (figures prefixed "warm_").
/// </summary>
public sealed class GameBench : IBench
{
    private const float Delta = 1f / 60f;
    /// <summary>
    /// Three hours of game time at 60 frames a second, 648,000 frames; it ends a run in which the
    /// autoplayer never finishes.
    /// </summary>
    private const int FrameCap = 60 * 60 * 60 * 3;

    public string Name => "game";

    public string Description => "load frame of generated town 10 beside the shipped towns (ms); autoplay of the shipped levels (buy the cheapest affordable upgrade) headless at 1/60 s, cold and warm: game seconds per wall second";

    public void Run(BenchReport report)
    {
        TownLoad.Run(report);
        // Play returns false when it finds no level to play, and a warm pass would then have
        // nothing to measure either.
        if (!Play(report, "")) return;
        Play(report, "warm_");
    }

    private static bool Play(BenchReport report, string prefix)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "aftermath-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            using var host = new HeadlessHost(new WorldOptions { Preferences = new MemoryPreferenceStore(), Log = new MemoryLogSink(), DataPath = dataDir }, Delta);
            var world = host.World;
            ContentStore.Attach(world);
            if (world.Content!.BuildScenes.Count < 2)
            {
                Console.WriteLine("game: the build has no level scenes; nothing to play");
                return false;
            }
            Autoplayer.Attach(world, new BuyCheapest());
            // The counters and the clock are read before LoadScene, so the first level's load
            // counts in the wall time, the byte figures and the ratios, but not in the worst
            // frame, which is timed around Step alone. This count covers the current thread, the
            // next one the whole process.
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long allBytesBefore = GC.GetTotalAllocatedBytes();
            var pauseBefore = GC.GetTotalPauseDuration();
            int gen0Before = GC.CollectionCount(0), gen2Before = GC.CollectionCount(2);
            long start = Stopwatch.GetTimestamp();
            host.LoadScene(1);
            if (GameManager.Instance == null)
            {
                Console.WriteLine($"game: build scene 1 ({world.Scenes.ActiveScene.name}) is not a level; nothing to play");
                return false;
            }
            int frames = 0, levelFrames = 0;
            int level = 1;
            long levelStart = start;
            double worstFrameMs = 0;
            while (!Autoplayer.GameFinished(world) && frames < FrameCap)
            {
                long t = Stopwatch.GetTimestamp();
                host.Step();
                worstFrameMs = Math.Max(worstFrameMs, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                frames++;
                levelFrames++;
                int now = world.Scenes.ActiveScene.buildIndex;
                // The frame that switched scenes is already counted, so it and any loading done in
                // that Step belong to the level being left.
                if (now == level) continue;
                LevelFigure(report, prefix, level, levelFrames, levelStart);
                level = now;
                levelFrames = 0;
                levelStart = Stopwatch.GetTimestamp();
            }
            // The loop reports a level only once it is left, so the last one is reported here.
            LevelFigure(report, prefix, level, levelFrames, levelStart);
            var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            if (frames >= FrameCap) Console.WriteLine($"game: the autoplay did not finish within {FrameCap} frames");
            report.Figure(prefix + "game_seconds", frames * (double)Delta, "s");
            report.Figure(prefix + "wall_seconds", wall, "s");
            // For example, 36,000 frames are 600 game seconds; played in 20 wall seconds they give
            // 30x.
            report.Figure(prefix + "realtime_ratio", frames * (double)Delta / wall, "x");
            report.Figure(prefix + "frame_us", wall * 1e6 / frames, "us");
            report.Figure(prefix + "worst_frame_ms", worstFrameMs, "ms");
            report.Figure(prefix + "frame_bytes", (double)bytes / frames, "B");
            report.Figure(prefix + "all_threads_bytes_per_frame", (double)(GC.GetTotalAllocatedBytes() - allBytesBefore) / frames, "B");
            report.Figure(prefix + "gc_pause_share", (GC.GetTotalPauseDuration() - pauseBefore).TotalSeconds / wall * 100, "%");
            report.Figure(prefix + "gc_gen0", GC.CollectionCount(0) - gen0Before, "collections");
            report.Figure(prefix + "gc_gen2", GC.CollectionCount(2) - gen2Before, "collections");
            return true;
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before its data folder
            // is deleted.
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static void LevelFigure(BenchReport report, string prefix, int level, int frames, long start)
    {
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        report.Figure($"{prefix}level{level}_seconds", frames * (double)Delta, "s");
        report.Figure($"{prefix}level{level}_ratio", frames * (double)Delta / wall, "x");
    }
}
