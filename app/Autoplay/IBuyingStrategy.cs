namespace Aftermath.App.Autoplay;

/// <summary>
/// How an automatic player spends its money: asked once per frame which of the upgrades on offer to buy now.
/// The autoplay switch and the balance report both buy through this, so a strategy behaves the same in both.
/// </summary>
public interface IBuyingStrategy
{
    /// <summary>The name the command line and the report use ("nothing", "cheapest", "value").</summary>
    string Name { get; }

    /// <summary>The shelf index of the upgrade to buy now, or -1 to wait; only an affordable upgrade is chosen.</summary>
    int Choose(UpgradeShelf shelf, float money);
}
