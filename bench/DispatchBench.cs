using Aftermath.Engine;

namespace Aftermath.Bench;

/// <summary>
/// What the engine's frame loop costs per component: 10,000 components with a per-frame step, one world frame at a
/// time. A plain virtual call over the same number of objects is printed beside it as the floor.
/// </summary>
public sealed class DispatchBench : IBench
{
    private const int Components = 10_000;
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 3_000;

    public string Name => "dispatch";

    public string Description => "per-frame dispatch of 10,000 components (ns per call, bytes per frame)";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost(new WorldOptions { Log = new MemoryLogSink() });
        var world = host.World;
        for (int i = 0; i < Components; i++) new GameObject("ticker").AddComponent<Ticker>();
        var (msPerFrame, bytesPerFrame) = Measure.Frames(() => world.Step(1f / 60f), WarmupFrames, MeasuredFrames);
        report.Figure("ns_per_call", msPerFrame * 1e6 / Components, "ns");
        report.Figure("bytes_per_frame", bytesPerFrame, "B");

        var plain = new PlainTicker[Components];
        for (int i = 0; i < plain.Length; i++) plain[i] = new PlainTicker();
        var (plainMs, _) = Measure.Frames(() => { for (int i = 0; i < plain.Length; i++) plain[i].Tick(); }, WarmupFrames, MeasuredFrames);
        report.Figure("plain_virtual_ns_per_call", plainMs * 1e6 / Components, "ns");
    }

    private sealed class Ticker : MonoBehaviour
    {
        public int ticks;

        protected override void Update() => ticks++;
    }

    private class PlainTickerBase
    {
        public virtual void Tick() { }
    }

    private sealed class PlainTicker : PlainTickerBase
    {
        private int ticks;

        public override void Tick() => ticks++;
    }
}
