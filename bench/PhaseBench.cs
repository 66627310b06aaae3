using System.Diagnostics;
using System.Numerics;
using Aftermath.Engine;
using IdleFramework;
using static Aftermath.TestSupport.CodeLevel;

namespace Aftermath.Bench;

/// <summary>
/// A cleaning phase: 54 workers on foot and 6 machines with magnets clear 200 groups of 10 pieces into a truck of 30
/// that comes and goes. Frame cost during the rush (the whole crew walking out at once) and later, once every worker
/// has done two runs, over a window with runs starting, delivering and ending throughout; the bytes of that window
/// split into the frames where nothing turned over and what each run costs on top (its scene object and steps).
/// </summary>
public sealed class PhaseBench : IBench
{
    private const int Groups = 200;
    private const int PiecesPerGroup = 10;
    private const int Machines = 6;
    private const int Members = 54;
    private const int MachineRatio = 60;
    private const int RushFrames = 600;
    private const int WarmupRuns = 2 * (Members + Machines);
    private const int MaxWarmup = 20_000;
    private const int Frames = 2400;

    public string Name => "phase";

    public string Description => "cleaning phase with 60 workers (6 machines) and 2,000 pieces: frame cost, bytes per steady frame, bytes per run";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 3, Preferences = new MemoryPreferenceStore() });
        var manager = BuildLevel(host);
        var cycle = manager.truckAction!;
        var bed = cycle.truck!.dropPosition!;
        var seen = new HashSet<CleanAction>();
        int ended = 0;

        // The rush: the whole crew walks out at once from the spawn point.
        double rushMs = 0;
        for (int frame = 0; frame < RushFrames; frame++) rushMs += TimedStep(host, manager, seen, ref ended);

        // Then until every worker has done a couple of runs, so first uses (a worker's first burst, a path's
        // longest corner list so far) are behind us.
        for (int frame = RushFrames; frame < MaxWarmup && ended < WarmupRuns; frame++) TimedStep(host, manager, seen, ref ended);
        Measure.Settle();

        long steadyBytes = 0, turnoverBytes = 0;
        int steadyFrames = 0, runsStarted = 0;
        double ms = 0;
        bool dropped = false;
        for (int i = 0; i < Frames; i++)
        {
            int running = manager.cleaningActions.Count;
            int load = cycle.CurrentLoad;
            bool parked = cycle.IsFree;
            int inBed = bed.childCount;
            // A rigid body added at a drop runs its creation step in the frame after.
            bool turnover = StepsTurnOver(manager) || dropped;
            dropped = Dropping(manager);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step();
            ms += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int started = 0;
            foreach (var run in manager.cleaningActions)
                if (seen.Add(run)) started++;
            runsStarted += started;
            // Parked, left, or emptied at the end of a trip; a delivery counted; a run started or ended.
            turnover |= parked != cycle.IsFree || inBed != bed.childCount || load != cycle.CurrentLoad
                || started > 0 || running + started != manager.cleaningActions.Count;
            if (turnover) turnoverBytes += bytes;
            else
            {
                steadyBytes += bytes;
                steadyFrames++;
            }
        }
        double steadyPerFrame = steadyFrames > 0 ? (double)steadyBytes / steadyFrames : 0;
        double perRun = runsStarted > 0 ? (turnoverBytes - steadyPerFrame * (Frames - steadyFrames)) / runsStarted : 0;
        report.Figure("ms_per_frame", ms / Frames, "ms");
        report.Figure("ms_per_frame_rush", rushMs / RushFrames, "ms");
        report.Figure("bytes_per_frame", steadyPerFrame, "B");
        report.Figure("bytes_per_frame_all", (double)(steadyBytes + turnoverBytes) / Frames, "B");
        report.Figure("bytes_per_run", perRun, "B");
        report.Figure("runs_per_1000_frames", runsStarted * 1000.0 / Frames, "");
        report.Figure("steady_frames", steadyFrames, "of " + Frames);
        if (manager.Completed) Console.Error.WriteLine("phase: the phase completed during the measurement; enlarge the level");
    }

    private static double TimedStep(HeadlessHost host, CleaningManager manager, HashSet<CleanAction> seen, ref int ended)
    {
        int running = manager.cleaningActions.Count;
        long start = Stopwatch.GetTimestamp();
        host.Step();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        int started = 0;
        foreach (var run in manager.cleaningActions)
            if (seen.Add(run)) started++;
        ended += running + started - manager.cleaningActions.Count;
        return ms;
    }

    // A frame where some run, or one of its steps, begins or ends does that step's one-off work (a path, a sale and
    // its text, a save record, pieces dropped with new rigid bodies, the delivery routine).
    private static bool StepsTurnOver(CleaningManager manager)
    {
        foreach (var run in manager.cleaningActions)
            if (run.actionDone || Edge(run) || Edge(run.enter) || Edge(run.timer) || Edge(run.waitForTruck) || Edge(run.leave))
                return true;
        return false;
    }

    private static bool Dropping(CleaningManager manager)
    {
        foreach (var run in manager.cleaningActions)
            if (run.leave is { CurrentState: CharacterAction.State.End }) return true;
        return false;
    }

    private static bool Edge(CharacterAction? action)
        => action != null && action.CurrentState is CharacterAction.State.Begin or CharacterAction.State.End;

    private static CleaningManager BuildLevel(HeadlessHost host)
    {
        var world = host.World;
        ContentStore.Attach(world); // copies the worker templates
        var random = world.Random;
        int wreckageLayer = world.Layers.Ensure(WreckageGroup.WreckageLayerName);
        var settings = ScriptableObject.CreateInstance<GameSettings>();
        settings.membersToMachinesRatio = MachineRatio;
        settings.machineUpgradeLevel = 0;
        GameSettings.Instance = settings;

        var ground = new GameObject("ground").AddComponent<NavMeshSurface>();
        ground.size = new Vector3(140f, 0f, 140f);
        ground.cellSize = 0.5f;

        world.BeginBuild();
        try
        {
            var game = new GameObject("idle").AddComponent<IdleManager>();
            game.prefix = "bench";
            game.baseSpeedMultiplier = 2f; // a few upgrades into the level
        }
        finally
        {
            world.EndBuild();
        }
        var product = new GameObject("bonus").AddComponent<ProductController>();
        product.basePrice = 25f;
        var (speedUpgrade, speed) = Upgrade("speed", 1f, 0f);
        var (timerUpgrade, timer) = Upgrade("timer", 3f, 0f);
        var (membersUpgrade, places) = Upgrade("members", Members + Machines * MachineRatio, 0f);

        for (int g = 0; g < Groups; g++)
        {
            var at = new Vector3(random.Range(-30f, 30f), 0f, random.Range(-12f, 36f));
            world.BeginBuild();
            try
            {
                var groupGo = new GameObject("group" + g);
                groupGo.transform.position = at;
                groupGo.AddComponent<Entity>().WithId(Id(g, PiecesPerGroup));
                var group = groupGo.AddComponent<WreckageGroup>();
                for (int p = 0; p < PiecesPerGroup; p++)
                {
                    var piece = new GameObject("piece" + g + "." + p) { layer = wreckageLayer };
                    piece.transform.position = at + new Vector3(random.Range(-1.5f, 1.5f), 0.2f, random.Range(-1.5f, 1.5f));
                    piece.AddComponent<Entity>().WithId(Id(g, p));
                    piece.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
                    piece.AddComponent<MeshRenderer>();
                    group.Children.Add(piece);
                }
            }
            finally
            {
                world.EndBuild();
            }
        }

        var cycle = TruckWithSolidBed();
        world.BeginBuild();
        try
        {
            var manager = new GameObject("cleaning").AddComponent<CleaningManager>();
            manager.cleaningCharacterTemplate = WorkerTemplate("worker", carryGroups: false);
            manager.machineCharacterTemplate = WorkerTemplate("machine", carryGroups: true);
            manager.spawnPosition = Point("spawn", 0f, -14f);
            manager.truckAction = cycle;
            manager.speedUpgrade = speedUpgrade;
            manager.speedMultiplier = speed;
            manager.timerUpgrade = timerUpgrade;
            manager.timerMultiplier = timer;
            manager.membersUpgrade = membersUpgrade;
            manager.membersMultiplier = places;
            manager.bonusProduct = product;
            manager.saveData = new SaveLevelData();
            return manager;
        }
        finally
        {
            world.EndBuild();
        }
    }

    // Scene files author these GUIDs; the saved state needs them distinct.
    private static string Id(int group, int piece) => $"00000000-0000-0000-{group:x4}-{piece:x12}";

    /// <summary>The truck on its road, with a solid bed the pieces land on and a safe area at its load point.</summary>
    private static TruckAction TruckWithSolidBed()
    {
        var world = World.Current;
        var cycle = TruckCycle("truck", maxLoad: 30, roadZ: -20f, halfLength: 60f, acceleration: 40f, loadOffset: 2.5f);
        world.BeginBuild();
        try
        {
            var truck = cycle.truck!;
            var floor = Child(truck.gameObject, "bed floor");
            floor.transform.localPosition = new Vector3(0f, 0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(2.5f, 0.2f, 4f);
            // The load point's safe area: a worker touching it counts as arrived, so a crowd does not jam the point.
            var safeArea = new GameObject("safe area") { layer = world.Layers.Ensure("Safe Area") };
            safeArea.transform.SetParent(truck.loadPosition, false);
            var zone = safeArea.AddComponent<SphereCollider>();
            zone.radius = 1.5f;
            zone.isTrigger = true;
            return cycle;
        }
        finally
        {
            world.EndBuild();
        }
    }

    /// <summary>A worker as a template would make one: agent, movement, an animated part with tools, progress bar, wait icon and money burst.</summary>
    private static CleaningCharacter WorkerTemplate(string name, bool carryGroups)
    {
        var world = World.Current;
        GameObject Child(string childName, Transform parent)
        {
            var child = GameObject.CreateTemplate(childName, world);
            child.transform.SetParent(parent, false);
            return child;
        }
        var go = GameObject.CreateTemplate(name, world);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.radius = carryGroups ? 0.8f : 0.4f;
        var movement = go.AddComponent<CharacterMovement>();
        movement.speed = carryGroups ? 3f : 2.5f;
        movement.angularSpeed = 360f;
        movement.acceleration = 20f;
        movement.stoppingDistance = 0.3f;
        movement.safeDistance = 0.6f;
        var worker = go.AddComponent<CleaningCharacter>();
        worker.carryGroups = carryGroups;
        worker.walkSpeed = 2.5f;
        worker.carrySpeed = 2f;

        var model = Child("model", go.transform);
        model.AddComponent<MeshRenderer>();
        var part = model.AddComponent<CleaningCharacterEvents>();
        part.enterTool = Child("shovel", model.transform);
        part.actionTool = Child("hammer", model.transform);
        part.leaveTool = Child("sack", model.transform);
        part.enterTrigger = "Walk";
        part.actionTrigger = "Work";
        part.leaveTrigger = "Carry";

        if (carryGroups)
        {
            var magnet = Child("magnet", go.transform).transform;
            var cable = Child("cable", go.transform).transform;
            var carry = Child("carry", magnet).transform;
            part.carryPosition = carry;
            var controller = go.AddComponent<MagnetController>();
            controller.minHeight = 0.3f;
            controller.maxHeight = 3f;
            controller.minCableScale = 3f;
            controller.maxCableScale = 0.2f;
            controller.percent = 1f;
            controller.magnet = magnet;
            controller.cable = cable;
        }
        else part.carryPosition = Child("hands", model.transform).transform;

        var bar = Child("timer", go.transform);
        var timer = bar.AddComponent<ActionTimer>();
        timer.fillImage = Child("fill", bar.transform).AddComponent<Image>();
        worker.actionTimer = timer;
        var icon = Child("wait icon", go.transform);
        icon.AddComponent<WaitIcon>();
        worker.waitIcon = icon.transform;
        var burst = Child("money", go.transform);
        var blast = burst.AddComponent<MoneyBlast>();
        blast.moneyFxText = Child("text", burst.transform).AddComponent<Text>();
        blast.coinParticles = Child("coins", burst.transform).AddComponent<ParticleSystem>();
        blast.coinParticles.main.loop = false;
        blast.coinParticles.main.duration = 0.5f;
        blast.coinParticles.main.startLifetime = 1f;
        blast.coinParticles.main.playOnAwake = false;
        blast.coinParticles.main.maxParticles = 32;
        return worker;
    }
}
