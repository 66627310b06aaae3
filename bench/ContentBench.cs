using System.Diagnostics;
using System.Numerics;
using System.Text;
using Aftermath.Engine;
using Object = Aftermath.Engine.Object;

namespace Aftermath.Bench;

/// <summary>What content costs: loading a scene of 1,000 objects, and copying a template from its data or a live object.</summary>
public sealed class ContentBench : IBench
{
    private const int SceneObjects = 1000;
    private const int Copies = 2000;

    public sealed class BenchWorker : MonoBehaviour
    {
        public float speed = 1f;
        public int capacity;
        public Vector3 home;
        public List<float> steps = new();
        public Transform? hand;
        public BenchWorker? buddy;
    }

    public string Name => "content";

    public string Description => "scene load of 1,000 objects; template copy from data and live copy by fields (µs and bytes each)";

    public void Run(BenchReport report)
    {
        var root = Path.Combine(Path.GetTempPath(), "aftermath-content-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "Templates"));
        try
        {
            File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": ["bench"] }""");
            File.WriteAllText(Path.Combine(root, "scenes", "bench.json"), Scene());
            File.WriteAllText(Path.Combine(root, "Templates", "Worker.json"), """
                { "name": "Worker", "components": [ { "type": "MeshRenderer", "primitive": "Capsule", "color": "#FF8800" },
                    { "type": "BenchWorker", "speed": 2.5, "capacity": 3, "home": [1, 0, 2], "steps": [0.5, 1, 2], "hand": "#Worker/Arm/Hand", "buddy": "#Worker" } ],
                  "children": [ { "name": "Arm", "transform": { "position": [0.4, 1, 0] }, "children": [
                      { "name": "Hand", "components": [ { "type": "MeshRenderer", "primitive": "Sphere" } ] } ] },
                    { "name": "Helmet", "components": [ { "type": "MeshRenderer", "primitive": "Sphere", "color": "#FFEE00" } ] } ] }
                """);
            Measure(report, root);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void Measure(BenchReport report, string root)
    {
        using var host = new HeadlessHost(new WorldOptions());
        ContentStore.Attach(host.World, root);
        host.LoadScene(0);
        var sw = Stopwatch.StartNew();
        const int loads = 10;
        for (int i = 0; i < loads; i++) host.LoadScene(0);
        report.Figure("scene_load_1000_ms", sw.Elapsed.TotalMilliseconds / loads, "ms");

        var template = Resources.Load<GameObject>("Templates/Worker")!;
        var (us, bytes) = Copy(host, template);
        report.Figure("template_copy_us", us, "us");
        report.Figure("template_copy_bytes", bytes, "bytes");
        var live = Object.Instantiate(template);
        (us, bytes) = Copy(host, live);
        report.Figure("live_copy_us", us, "us");
        report.Figure("live_copy_bytes", bytes, "bytes");
    }

    private static (double Us, double Bytes) Copy(HeadlessHost host, GameObject original)
    {
        for (int i = 0; i < 200; i++) Object.DestroyImmediate(Object.Instantiate(original));
        host.Step();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Copies; i++) Object.Instantiate(original);
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (sw.Elapsed.TotalMilliseconds * 1000 / Copies, (double)(after - before) / Copies);
    }

    private static string Scene()
    {
        var sb = new StringBuilder("{ \"objects\": [\n");
        for (int i = 0; i < SceneObjects; i++)
        {
            if (i > 0) sb.Append(",\n");
            sb.Append($$"""
                { "name": "Block {{i}}", "transform": { "position": [{{i % 40}}, 0, {{i / 40}}], "rotation": [0, {{i % 360}}, 0] },
                  "components": [ { "type": "MeshRenderer", "primitive": "Cube", "color": "#8899AA" },
                                  { "type": "BenchWorker", "speed": {{i % 7}}, "buddy": "#Block {{(i + 1) % SceneObjects}}", "steps": [1, 2] } ] }
                """);
        }
        return sb.Append("\n] }").ToString();
    }
}
