/*
 * Sets up the world that economy tests run in: preferences and log first, then the host that uses
 * them, then the manager, which loads its stored state as it is created. The static builders take
 * no fixture, so create one before calling them.
 */
using Aftermath.Engine;
using IdleFramework;

namespace Game.Tests.idle;

/// <summary>A headless world with an idle manager, and small builders for products, upgrades and multipliers.</summary>
internal sealed class EconomyFixture : IDisposable
{
    public EconomyFixture(MemoryPreferenceStore? prefs = null, Action<IdleManager>? configure = null)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        Log = new MemoryLogSink();
        Host = new HeadlessHost(new WorldOptions { Preferences = Prefs, Log = Log });
        // The prefix is set before configure runs, so a test may replace it; left alone, it makes
        // the stored keys read test_money, test_xp and so on.
        Game = Designer.Add<IdleManager>("idle", m =>
        {
            m.prefix = "test";
            configure?.Invoke(m);
        });
    }

    public HeadlessHost Host { get; }
    public MemoryPreferenceStore Prefs { get; }
    public MemoryLogSink Log { get; }
    public IdleManager Game { get; }

    public static UpgradeController Upgrade(string prefix, Action<UpgradeController>? configure = null)
        => Designer.Add<UpgradeController>(prefix, u =>
        {
            u.prefix = prefix;
            configure?.Invoke(u);
        });

    public static MultiplierController Multiplier(UpgradeController upgrade, Action<MultiplierController>? configure = null)
        => Designer.Add<MultiplierController>("multiplier", m =>
        {
            m.upgrade = upgrade;
            configure?.Invoke(m);
        });

    public static ProductController Product(float basePrice, float xp = 100f, Action<ProductController>? configure = null)
        => Designer.Add<ProductController>("product", p =>
        {
            p.basePrice = basePrice;
            p.xp = xp;
            configure?.Invoke(p);
        });

    /// <summary>
    /// Prefs stays usable afterwards, so passing it to a new fixture acts as a restart.
    /// </summary>
    public void Dispose() => Host.Dispose();
}
