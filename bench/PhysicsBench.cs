using System.Diagnostics;
using System.Numerics;
using Aftermath.Engine;

namespace Aftermath.Bench;

/// <summary>Overlap-sphere queries against 5,000 colliders scattered over a 200 x 200 m town.</summary>
public sealed class PhysicsBench : IBench
{
    private const int ColliderCount = 5000;
    private const int Queries = 200_000;

    public string Name => "physics";

    public string Description => "overlap-sphere queries per second and bytes per query, 5,000 colliders";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 7 });
        var random = host.World.Random;
        for (int i = 0; i < ColliderCount; i++)
        {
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
        int mask = (1 << 8) | (1 << 9) | (1 << 11);
        long found = 0;
        for (int i = 0; i < 10_000; i++) found += Physics.OverlapSphereNonAlloc(centers[i & 1023], 2f, results, mask, QueryTriggerInteraction.Collide);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Queries; i++) found += Physics.OverlapSphereNonAlloc(centers[i & 1023], 2f, results, mask, QueryTriggerInteraction.Collide);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive(found);
        report.Figure("overlaps_per_s", Queries / sw.Elapsed.TotalSeconds, "queries/s");
        report.Figure("bytes_per_query", (double)bytes / Queries, "B");
    }
}
