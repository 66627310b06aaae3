using Aftermath.Engine;
using Object = Aftermath.Engine.Object;

namespace Aftermath.Bench;

/// <summary>
/// What the window's renderer pays each frame to find what it draws (the meshes, the particle systems and the sun) in
/// a world of 16 copies of town 3's objects: walking every component of every object once per kind, as it did, against
/// reading the world's lists of those kinds, as it does.
/// </summary>
public sealed class RenderListsBench : IBench
{
    private const int Copies = 16;

    public string Name => "render_lists";

    public string Description => "finding the meshes, particle systems and sun each frame in 16x town 3: walk of every component vs the world's per-kind lists (ms per frame)";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost(new WorldOptions { Preferences = new MemoryPreferenceStore(), Log = new MemoryLogSink() });
        var world = host.World;
        ContentStore.Attach(world);
        if (world.Content!.BuildScenes.Count < 4)
        {
            Console.WriteLine("render_lists: the build has no town 3");
            return;
        }
        host.LoadScene(3);
        var shapes = world.AllObjects().Select(Shape).ToArray();
        host.LoadScene(0);
        foreach (var go in world.AllObjects().ToArray()) Object.DestroyImmediate(go);
        host.Step();
        for (int copy = 0; copy < Copies; copy++)
            foreach (var shape in shapes) Build(shape);
        host.Step();
        report.Figure("objects", world.ObjectCount, "");

        var meshes = new List<MeshRenderer>();
        var systems = new List<ParticleSystem>();
        var lights = new List<Light>();
        int found = 0;
        void Walk()
        {
            Object.FindObjectsOfType(meshes);
            Object.FindObjectsOfType(systems);
            Object.FindObjectsOfType(lights);
            found = Running(meshes) + Running(systems) + Running(lights);
        }
        var meshList = world.Components<MeshRenderer>();
        var systemList = world.Components<ParticleSystem>();
        var lightList = world.Components<Light>();
        int listed = 0;
        void Lists() => listed = Running(meshList) + Running(systemList) + Running(lightList);

        var (walkMs, _) = Measure.Frames(Walk, warmup: 50, frames: 300);
        var (listMs, listBytes) = Measure.Frames(Lists, warmup: 50, frames: 300);
        if (found != listed) Console.WriteLine($"render_lists: the walk found {found} running components, the lists {listed}");
        report.Figure("walk_ms_per_frame", walkMs, "ms");
        report.Figure("lists_ms_per_frame", listMs, "ms");
        report.Figure("lists_bytes_per_frame", listBytes, "B");
        report.Figure("walk_over_lists", walkMs / listMs, "x");
    }

    /// <summary>An object's make-up: how many components it has besides its transform, and which of them the renderer looks for.</summary>
    private readonly record struct ObjectShape(int Others, bool Mesh, bool Particles, bool Light, bool Active);

    private static ObjectShape Shape(GameObject go)
    {
        var all = go.GetComponents<Component>();
        bool mesh = go.GetComponent<MeshRenderer>() is not null, particles = go.GetComponent<ParticleSystem>() is not null;
        bool light = go.GetComponent<Light>() is not null;
        int others = all.Length - 1 - (mesh ? 1 : 0) - (particles ? 1 : 0) - (light ? 1 : 0);
        return new ObjectShape(others, mesh, particles, light, go.activeInHierarchy);
    }

    /// <summary>A plain object of the same make-up: the game's own components become inert stand-ins.</summary>
    private static void Build(ObjectShape shape)
    {
        var go = new GameObject("copy");
        for (int i = 0; i < shape.Others; i++) go.AddComponent<StandIn>();
        if (shape.Mesh) go.AddComponent<MeshRenderer>();
        if (shape.Particles) go.AddComponent<ParticleSystem>();
        if (shape.Light) go.AddComponent<Light>();
        go.SetActive(shape.Active);
    }

    private static int Running<T>(List<T> items) where T : Behaviour
    {
        int n = 0;
        for (int i = 0; i < items.Count; i++) if (items[i].isActiveAndEnabled) n++;
        return n;
    }

    private static int Running<T>(ComponentList<T> items) where T : Behaviour
    {
        int n = 0;
        for (int i = 0; i < items.Count; i++) if (items[i].isActiveAndEnabled) n++;
        return n;
    }

    private sealed class StandIn : Behaviour
    {
    }
}
