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
        Product = CodeLevel.Product("bonus", 10f);
        Upgrades = new CrewUpgrades();
    }

    public HeadlessHost Host { get; }
    public MemoryPreferenceStore Prefs { get; }
    public GameSettings Settings { get; }
    public IdleManager Game { get; }
    public ProductController Product { get; }
    public CrewUpgrades Upgrades { get; }
    public UpgradeController SpeedUpgrade => Upgrades.SpeedUpgrade;
    public MultiplierController SpeedMultiplier => Upgrades.SpeedMultiplier;
    public UpgradeController TimerUpgrade => Upgrades.TimerUpgrade;
    public MultiplierController TimerMultiplier => Upgrades.TimerMultiplier;
    public UpgradeController MembersUpgrade => Upgrades.MembersUpgrade;
    public MultiplierController MembersMultiplier => Upgrades.MembersMultiplier;
    public int Sales { get; private set; }

    /// <summary>Deliveries counted by the truck cycle of <see cref="WatchLoads"/>, across its stops.</summary>
    public int Loads { get; private set; }

    /// <summary>Hands a crew manager the spawn point, the truck cycle, the crew upgrades with their multipliers and the bonus product of this level.</summary>
    public void Crew<TWorker, TRun>(CrewManager<TWorker, TRun> manager, TruckAction cycle)
        where TWorker : Character
        where TRun : CrewRunAction, new()
        => Upgrades.Equip(manager, CodeLevel.Point("spawn", 0f, -2f), cycle, Product);

    /// <summary>Buys one level of an upgrade, whatever it costs.</summary>
    public void Buy(UpgradeController upgrade)
    {
        Game.AddMoney(upgrade.GetCurrentPrice());
        upgrade.Upgrade();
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
