namespace Aftermath.App.Autoplay;

/// <summary>
/// The cheapest buyer who also taps the town once a second, as an impatient player does: it shows what fast-forward
/// by tapping is worth beside buying the same upgrades without it.
/// </summary>
public sealed class BuyCheapestAndTap : IBuyingStrategy
{
    private readonly BuyCheapest buying = new();

    public string Name => "active";

    public float TapInterval => 1f;

    public int Choose(UpgradeShelf shelf, float money) => buying.Choose(shelf, money);
}
