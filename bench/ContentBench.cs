using System.Diagnostics;
using System.Numerics;
using System.Text;
using System.Text.Json;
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

    public string Description => "town 3's load (in a new store, with its templates built, and as play meets it) against a plain parse and walk of its file; scene load of 1,000 objects; template copy from data and live copy by fields (µs and bytes each)";

    public void Run(BenchReport report)
    {
        ShippedTown(report, "Level3");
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

    /// <summary>
    /// A shipped town's load (a new content store and world: the files read and parsed, the templates built, the
    /// scene's objects built and woken), beside the least any loader must do with the same file: read it, parse it and
    /// visit every value once. Also the same load in a world whose templates are already built, the scene's own file
    /// still read and parsed in the load; and as play meets it, after what a start with a window does while its window
    /// opens: every build scene and template read (the start's read-ahead) and every template built.
    /// </summary>
    private static void ShippedTown(BenchReport report, string scene)
    {
        var root = ContentStore.DefaultRoot;
        var file = Path.Combine(root, "scenes", scene + ".json");
        var probe = new ContentStore(root);
        int index = probe.BuildScenes.ToList().IndexOf(scene);
        if (index < 0) throw new InvalidOperationException($"{scene} is not a build scene of the shipped content");
        const int runs = 15;
        var load = new List<double>();
        var loadTemplatesReady = new List<double>();
        var loadInPlay = new List<double>();
        var plain = new List<double>();
        // Both sides are measured warm. The parser is precompiled and optimised from its first call, while the loader
        // starts as unoptimised code the JIT replaces only after tens of calls: counting the loader's first runs
        // measured the JIT (a load took four times its warm time), not the loader. The released game is precompiled.
        const int warmup = 40;
        for (int run = -warmup; run < runs; run++)
        {
            double ms = Load(root, index, Ahead.Nothing);
            if (run >= 0) load.Add(ms);
            ms = Load(root, index, Ahead.Templates);
            if (run >= 0) loadTemplatesReady.Add(ms);
            ms = Load(root, index, Ahead.AsStarted);
            if (run >= 0) loadInPlay.Add(ms);
            Aftermath.Bench.Measure.Settle();
            long start = Stopwatch.GetTimestamp();
            using (var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }))
            {
                Walk(doc.RootElement);
                if (run >= 0) plain.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
        double loadMs = Aftermath.Bench.Measure.Median(load), plainMs = Aftermath.Bench.Measure.Median(plain);
        double readyMs = Aftermath.Bench.Measure.Median(loadTemplatesReady), inPlayMs = Aftermath.Bench.Measure.Median(loadInPlay);
        report.Figure("scene_load_ms", loadMs, "ms");
        report.Figure("plain_parse_walk_ms", plainMs, "ms");
        report.Figure("scene_load_ratio", loadMs / plainMs, "x");
        report.Figure("scene_load_templates_ready_ms", readyMs, "ms");
        report.Figure("scene_load_templates_ready_ratio", readyMs / plainMs, "x");
        report.Figure("scene_load_in_play_ms", inPlayMs, "ms");
        report.Figure("scene_load_in_play_ratio", inPlayMs / plainMs, "x");
    }

    /// <summary>What a load finds done before it: nothing, the templates built, or all a start with a window does.</summary>
    private enum Ahead { Nothing, Templates, AsStarted }

    /// <summary>One load of the town in a new store and world, in milliseconds; what it finds done is done first, untimed.</summary>
    private static double Load(string root, int index, Ahead ahead)
    {
        // The player's world: its save builds its text on a pool thread, not in the load.
        using var host = new HeadlessHost(new WorldOptions { BackgroundJobs = ThreadJobs.Instance });
        var store = ContentStore.Attach(host.World, root);
        if (ahead == Ahead.AsStarted) store.Prefetch();
        if (ahead != Ahead.Nothing) store.BuildTemplatesAhead(host.World);
        // Each measure starts on a collected heap, as a player's one load in a new process does. Back to back, the
        // rounds before left large arrays (documents, nav grids) whose full collection fell on whichever side
        // allocated next, and that, not either side's work, decided the figure.
        Aftermath.Bench.Measure.Settle();
        long start = Stopwatch.GetTimestamp();
        host.LoadScene(index);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static double walkSink;

    /// <summary>Touches every value: strings and property names read, numbers converted, as a loader must at least.</summary>
    private static void Walk(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    walkSink += p.Name.Length;
                    Walk(p.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) Walk(item);
                break;
            case JsonValueKind.String: walkSink += e.GetString()!.Length; break;
            case JsonValueKind.Number: walkSink += e.GetDouble(); break;
            case JsonValueKind.True: walkSink += 1; break;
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
