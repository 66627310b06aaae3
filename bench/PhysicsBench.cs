/*
 * Measures the physics world in two stages on one host with a fixed seed. Run scatters colliders,
 * steps once, warms up the overlap query and then times a long loop of it with a reused result
 * buffer. BodyFrames then adds a ground and falling balls to the same scene, so its frames include
 * the colliders already there, and lets Measure time them.
 */
using System.Diagnostics;
using System.Numerics;
using Aftermath.Engine;

namespace Aftermath.Bench;

/// <summary>Overlap-sphere queries against 5,000 colliders scattered over a 200 x 200 m town.</summary>
public sealed class PhysicsBench : IBench
{
    private const int ColliderCount = 5000;
    private const int Queries = 200_000;
    private const int BodyCount = 300;

    public string Name => "physics";

    public string Description => "overlap-sphere queries per second and bytes per query, 5,000 colliders; frame cost and bytes with 300 falling bodies";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 7 });
        var random = host.World.Random;
        for (int i = 0; i < ColliderCount; i++)
        {
            // Layers cycle through 8 to 11 and shapes through three kinds. As 4 and 3 share no
            // factor, each shape turns up on each layer within 12 colliders.
            var go = new GameObject("c" + i) { layer = 8 + i % 4 };
            go.transform.position = new Vector3(random.Range(-100f, 100f), random.Range(0f, 3f), random.Range(-100f, 100f));
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>().size = new Vector3(random.Range(0.5f, 4f), 2f, random.Range(0.5f, 4f)); break;
                case 1: go.AddComponent<SphereCollider>().radius = random.Range(0.3f, 1.5f); break;
                default: go.AddComponent<CapsuleCollider>().isTrigger = true; break;
            }
        }
        host.Step();
        var centers = new Vector3[1024];
        for (int i = 0; i < centers.Length; i++) centers[i] = new Vector3(random.Range(-100f, 100f), 1f, random.Range(-100f, 100f));
        var results = new Collider[64];
        // Layer 10 is left out, so a quarter of the colliders must be filtered away by the query.
        // The trigger capsules on the other layers are asked for through Collide.
        int mask = (1 << 8) | (1 << 9) | (1 << 11);
        long found = 0;
        for (int i = 0; i < 10_000; i++) found += Physics.OverlapSphereNonAlloc(centers[i & 1023], 2f, results, mask, QueryTriggerInteraction.Collide);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Queries; i++) found += Physics.OverlapSphereNonAlloc(centers[i & 1023], 2f, results, mask, QueryTriggerInteraction.Collide);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Uses the sum so that the query loops have a visible result. Its argument is boxed, so it
        // has to stay after the byte count is taken.
        GC.KeepAlive(found);
        report.Figure("overlaps_per_s", Queries / sw.Elapsed.TotalSeconds, "queries/s");
        report.Figure("bytes_per_query", (double)bytes / Queries, "B");

        var (ms, frameBytes) = BodyFrames(host, random);
        report.Figure("bodies300_ms_per_frame", ms, "ms");
        report.Figure("bytes_per_frame", frameBytes, "B");
    }

    /// <summary>Kept apart from the queries, so that the closure it needs leaves their loop alone.</summary>
    private static (double MsPerFrame, double BytesPerFrame) BodyFrames(HeadlessHost host, RandomSource random)
    {
        // A frame with bodies in play: 300 balls dropped over the town again and again, five a frame, landing on the
        // colliders and passing through the triggers.
        var ground = new GameObject("ground");
        // With a height of 1 m, this centre puts the top face at y = 0.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        var bodies = new Rigidbody[BodyCount];
        for (int i = 0; i < BodyCount; i++)
        {
            var go = new GameObject("ball" + i);
            go.transform.position = new Vector3(random.Range(-100f, 100f), random.Range(2f, 12f), random.Range(-100f, 100f));
            go.AddComponent<SphereCollider>().radius = 0.3f;
            bodies[i] = go.AddComponent<Rigidbody>();
        }
        // Drops cycle through a fixed set of places, so the steady state is reached once each place has been used.
        var drops = new Vector3[512];
        for (int i = 0; i < drops.Length; i++) drops[i] = new Vector3(random.Range(-100f, 100f), 10f, random.Range(-100f, 100f));
        int next = 0;
        void Frame()
        {
            // The counter runs on between frames, so each ball is dropped again every 60 frames.
            // Ball 0 takes place 0, then 300, then 88, as 600 wraps round 512. The 600 warm-up
            // frames make 3000 drops, enough to use each place at least five times.
            for (int k = 0; k < 5; k++, next++)
            {
                var body = bodies[next % BodyCount];
                body.transform.position = drops[next % drops.Length];
                // Without this a ball would start its new fall with the speed of the last one; the
                // wake-up is for balls that have come to rest.
                body.velocity = Vector3.Zero;
                body.WakeUp();
            }
            host.Step();
        }
        return Measure.Frames(Frame, warmup: 600, frames: 600);
    }
}
