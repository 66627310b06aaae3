using System.Numerics;
using Aftermath.Engine;
using IdleFramework;

namespace Game.Tests;

/// <summary>
/// A small level for the phase tests: an idle manager running at a raised speed (so walks and turns finish in few
/// frames), a bonus product, the crew upgrades with their multipliers, a truck cycle on open ground and the
/// worker templates. Sales and deliveries are counted as they happen.
/// </summary>
internal sealed class PhaseWorld : IDisposable
{
    public const float GameSpeed = 5f;

    public PhaseWorld(int seed = 7, MemoryPreferenceStore? prefs = null)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        Host = new HeadlessHost(new WorldOptions { Preferences = Prefs, Log = new MemoryLogSink(), Seed = seed });
        Aftermath.Engine.ContentStore.Attach(Host.World);
        Settings = ScriptableObject.CreateInstance<GameSettings>();
        Settings.membersToMachinesRatio = 3;
        Settings.machineUpgradeLevel = 2;
        GameSettings.Instance = Settings;
        Game = Designer.Add<IdleManager>("idle", m =>
        {
            m.prefix = "phase";
            m.baseSpeedMultiplier = GameSpeed;
        });
        Game.onSale.AddListener(_ => Sales++);
        Product = Designer.Add<ProductController>("bonus", p => p.basePrice = 10f);
        SpeedUpgrade = Upgrade("speed");
        SpeedMultiplier = Multiplier(SpeedUpgrade, baseValue: 1f, increase: 0f);
        TimerUpgrade = Upgrade("timer");
        TimerMultiplier = Multiplier(TimerUpgrade, baseValue: 1f, increase: 0f);
        MembersUpgrade = Upgrade("members");
        MembersMultiplier = Multiplier(MembersUpgrade, baseValue: 2f, increase: 1f);
    }

    public HeadlessHost Host { get; }
    public MemoryPreferenceStore Prefs { get; }
    public GameSettings Settings { get; }
    public IdleManager Game { get; }
    public ProductController Product { get; }
    public UpgradeController SpeedUpgrade { get; }
    public MultiplierController SpeedMultiplier { get; }
    public UpgradeController TimerUpgrade { get; }
    public MultiplierController TimerMultiplier { get; }
    public UpgradeController MembersUpgrade { get; }
    public MultiplierController MembersMultiplier { get; }
    public int Sales { get; private set; }

    /// <summary>Deliveries counted by the truck cycle of <see cref="WatchLoads"/>, across its stops.</summary>
    public int Loads { get; private set; }

    public static UpgradeController Upgrade(string prefix) => Designer.Add<UpgradeController>(prefix, u => u.prefix = prefix);

    public static MultiplierController Multiplier(UpgradeController upgrade, float baseValue, float increase)
        => Designer.Add<MultiplierController>(upgrade.prefix + " multiplier", m =>
        {
            m.upgrade = upgrade;
            m.baseMultiplier = baseValue;
            m.multiplierIncrease = increase;
        });

    /// <summary>Hands a crew manager the spawn point, the truck cycle, the crew upgrades with their multipliers and the bonus product of this level.</summary>
    public void Crew<TWorker, TRun>(CrewManager<TWorker, TRun> manager, TruckAction cycle)
        where TWorker : Character
        where TRun : CrewRunAction, new()
    {
        manager.spawnPosition = Point("spawn", 0f, -2f);
        manager.truckAction = cycle;
        manager.speedUpgrade = SpeedUpgrade;
        manager.speedMultiplier = SpeedMultiplier;
        manager.timerUpgrade = TimerUpgrade;
        manager.timerMultiplier = TimerMultiplier;
        manager.membersUpgrade = MembersUpgrade;
        manager.membersMultiplier = MembersMultiplier;
        manager.bonusProduct = Product;
    }

    /// <summary>Buys one level of an upgrade, whatever it costs.</summary>
    public void Buy(UpgradeController upgrade)
    {
        Game.AddMoney(upgrade.GetCurrentPrice());
        upgrade.Upgrade();
    }

    /// <summary>A truck cycle on a straight road along z = -6: in at x = -12, parked at 0, out at x = 12.</summary>
    public static TruckAction TruckCycle(int maxLoad, string name = "truck")
    {
        var world = World.Current;
        world.BeginBuild();
        try
        {
            var truckGo = new GameObject(name);
            // Vehicles outrank the crews (10 and up), so workers crowding the load point do not shove a parked truck.
            truckGo.AddComponent<NavMeshAgent>().avoidancePriority = 0;
            var movement = truckGo.AddComponent<CharacterMovement>();
            movement.speed = 12f;
            movement.acceleration = 200f;
            movement.stoppingDistance = 0.5f;
            movement.safeDistance = 0.1f;
            var truck = truckGo.AddComponent<Truck>();
            var bed = new GameObject("bed").transform;
            bed.SetParent(truckGo.transform, false);
            bed.localPosition = new Vector3(0f, 1f, 0f);
            truck.dropPosition = bed;
            var load = new GameObject("load").transform;
            load.SetParent(truckGo.transform, false);
            load.localPosition = new Vector3(0f, 0f, 2f);
            truck.loadPosition = load;
            var cycle = new GameObject(name + " cycle").AddComponent<TruckAction>();
            cycle.truck = truck;
            cycle.maxLoad = maxLoad;
            cycle.enterPosition = Point(name + " enter", -12f, -6f);
            cycle.stopPosition = Point(name + " stop", 0f, -6f);
            cycle.leavePosition = Point(name + " leave", 12f, -6f);
            return cycle;
        }
        finally
        {
            world.EndBuild();
        }
    }

    public static Transform Point(string name, float x, float z)
    {
        var t = new GameObject(name).transform;
        t.position = new Vector3(x, 0f, z);
        return t;
    }

    /// <summary>A worker template: agent, movement, the worker kind, a wait icon and a money burst.</summary>
    public static T WorkerTemplate<T>(string name, Action<T>? configure = null) where T : Character, new()
    {
        var go = GameObject.CreateTemplate(name, World.Current);
        go.AddComponent<NavMeshAgent>();
        var movement = go.AddComponent<CharacterMovement>();
        movement.speed = 6f;
        movement.angularSpeed = 720f;
        movement.acceleration = 100f;
        movement.stoppingDistance = 0.3f;
        movement.safeDistance = 0.5f;
        var worker = go.AddComponent<T>();
        var icon = GameObject.CreateTemplate("wait icon", World.Current);
        icon.transform.SetParent(go.transform, false);
        worker.waitIcon = icon.transform;
        var blast = GameObject.CreateTemplate("money", World.Current);
        blast.transform.SetParent(go.transform, false);
        blast.AddComponent<MoneyBlast>();
        configure?.Invoke(worker);
        return worker;
    }

    /// <summary>Counts every delivery the cycle takes; call once per frame (see <see cref="Run"/>).</summary>
    public void WatchLoads(TruckAction cycle)
    {
        watched = cycle;
        lastLoad = 0;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, counting loads; false when it never does.</summary>
    public bool Run(Func<bool> done, int maxFrames = 20_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Host.Step();
            CountLoads();
        }
        return done();
    }

    private TruckAction? watched;
    private int lastLoad;

    private void CountLoads()
    {
        if (watched == null) return;
        int load = watched.CurrentLoad;
        if (load > lastLoad) Loads += load - lastLoad;
        lastLoad = load;
    }

    public void Dispose() => Host.Dispose();
}
