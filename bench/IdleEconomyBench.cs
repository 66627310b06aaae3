/*
 * Builds an idle level by hand, with no content store attached, and measures it in two ways: first
 * the conversion and text functions called in tight loops, then whole steps of the host. The setup
 * comes first because the conversions take its multipliers and the frame figure covers its
 * objects. Each tight loop counts as one frame to Measure.Frames, so its results are divided by
 * the number of calls.
 */
using Aftermath.Engine;
using IdleFramework;

namespace Aftermath.Bench;

/// <summary>Costs of the economy's hot paths: game-time conversions, coin texts and a frame of an idle level.</summary>
public sealed class IdleEconomyBench : IBench
{
    public string Name => "idle";

    public string Description => "ScaledTime/ScaledDelay per call, FormatCoins per call, a frame with the idle manager, 4 upgrade buttons and 100 spawners";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost(new WorldOptions());
        var game = new GameObject("idle").AddComponent<IdleManager>();
        var upgrade = new GameObject("upgrade").AddComponent<UpgradeController>();
        upgrade.level = 3;
        var multipliers = new MultiplierController[4];
        for (int i = 0; i < multipliers.Length; i++)
        {
            multipliers[i] = new GameObject("speed").AddComponent<MultiplierController>();
            multipliers[i].upgrade = upgrade;
        }
        game.speedMultipliers = multipliers;
        game.fastForwardTapTimeout = 5f;
        for (int i = 0; i < 100; i++) new GameObject("spawner").AddComponent<Spawner>().delay = 1e9f;
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        for (int i = 0; i < 4; i++) AddUpgradeButton(canvas, upgrade, multipliers[i]);

        const int calls = 1_000_000;
        float sink = 0f;
        var (ms, bytes) = Measure.Frames(() =>
        {
            // The mask i & 3 walks the four multipliers in turn and fits only an array of that
            // length. One pass is a million pairs, so 20 ms a pass reads as 20 ns a pair.
            for (int i = 0; i < calls; i++) sink += Extensions.ScaledTime(0.016f, multipliers[i & 3]) + Extensions.ScaledDelay(1f, 1f);
        }, warmup: 2, frames: 5);
        report.Figure("scaled_pair_ns", ms * 1e6 / calls, "ns");
        report.Figure("scaled_pair_bytes", bytes / calls, "B");

        var (sameMs, sameBytes) = Measure.Frames(() =>
        {
            for (int i = 0; i < calls; i++) sink += Extensions.FormatCoins(12_345f).Length;
        }, warmup: 2, frames: 5);
        report.Figure("format_same_ns", sameMs * 1e6 / calls, "ns");
        report.Figure("format_same_bytes", sameBytes / calls, "B");

        const int changing = 200_000;
        var (newMs, newBytes) = Measure.Frames(() =>
        {
            // Each call in a pass gets a different amount, up to 212,344, which a float still
            // holds exactly, so no two amounts collapse into one. The loop before passes the same
            // amount every time, for comparison.
            for (int i = 0; i < changing; i++) sink += Extensions.FormatCoins(12_345f + i).Length;
        }, warmup: 2, frames: 5);
        report.Figure("format_changing_ns", newMs * 1e6 / changing, "ns");
        report.Figure("format_changing_bytes", newBytes / changing, "B");

        var (frameMs, frameBytes) = Measure.Frames(() => host.Step(), warmup: 100, frames: 2000);
        report.Figure("frame_ms", frameMs, "ms");
        report.Figure("frame_bytes", frameBytes, "B");
        // Reading the sum after the loops keeps the measured results in use.
        if (sink < 0f) Console.WriteLine(sink);
    }

    private static void AddUpgradeButton(Canvas canvas, UpgradeController upgrade, MultiplierController multiplier)
    {
        Text Label()
        {
            var go = new GameObject("text");
            go.transform.SetParent(canvas.transform, false);
            return go.AddComponent<Text>();
        }
        var buttonObject = new GameObject("button");
        buttonObject.transform.SetParent(canvas.transform, false);
        buttonObject.AddComponent<Image>();
        // The control sits on an object of its own, outside the canvas, and is tied to the button
        // and labels through these fields.
        var control = new GameObject("upgrade button").AddComponent<UpgradeButton>();
        control.button = buttonObject.AddComponent<Button>();
        control.levelText = Label();
        control.labelText = Label();
        control.priceText = Label();
        control.valueText = Label();
        control.upgrade = upgrade;
        control.multiplier = multiplier;
    }
}
