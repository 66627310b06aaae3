using System.Numerics;
using Aftermath.Engine;
using Object = Aftermath.Engine.Object;

namespace Aftermath.Bench;

/// <summary>The shipped camera rig, helicopter loop and bird path stepped headless, as a level carries them.</summary>
public sealed class DecorationBench : IBench
{
    public string Name => "decorations";

    public string Description => "frame cost and bytes of the camera rig, the helicopter loop and the bird path (flocks spawning and leaving)";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 5 });
        ContentStore.Attach(host.World);
        host.World.MakeCurrent();
        host.World.BeginBuild();
        foreach (var name in new[] { "Templates/Camera/CameraRig", "Templates/Paths/HelicopterLoop", "Templates/Paths/BirdFlight" })
            Object.Instantiate(Resources.Load<GameObject>(name)!, Vector3.Zero, Quaternion.Identity);
        host.World.EndBuild();
        // A minute of warm-up fills the path with flocks; the measured two minutes see about eleven spawn and leave.
        var (ms, bytes) = Measure.Frames(() => host.Step(), warmup: 3600, frames: 7200);
        report.Figure("ms_per_frame", ms, "ms");
        report.Figure("bytes_per_frame", bytes, "B");
        // Between spawns nothing should be allocated: the path stopped, the flocks in flight fly on.
        Object.FindObjectOfType<SplinePathController>()!.SetActive(false);
        var (_, between) = Measure.Frames(() => host.Step(), warmup: 60, frames: 300);
        report.Figure("bytes_per_frame_between_spawns", between, "B");
    }
}
