namespace Aftermath.App.Autoplay;

/// <summary>
/// How an automatic player spends its money: asked once per frame which of the upgrades on offer to buy now.
/// The autoplay switch and the balance report both buy through this, so a strategy behaves the same in both.
/// </summary>
public interface IBuyingStrategy
{
    /// <summary>The name the command line and the report use ("nothing", "cheapest", "value", "active").</summary>
    string Name { get; }

    /// <summary>Seconds between two taps on the town (each a fast-forward tap); 0 for a player who never taps.</summary>
    float TapInterval => 0f;

    /// <summary>The shelf index of the upgrade to buy now, or -1 to wait; only an affordable upgrade is chosen.</summary>
    int Choose(UpgradeShelf shelf, float money);
}
