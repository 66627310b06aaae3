using IdleFramework;

namespace Aftermath.App.Balance;

/// <summary>Never buys: the economy's floor, what the levels take with the starting crews.</summary>
public sealed class BuyNothing : IBuyingStrategy
{
    public string Name => "nothing";

    public UpgradeController? Choose(UpgradeShelf shelf, float money) => null;
}
