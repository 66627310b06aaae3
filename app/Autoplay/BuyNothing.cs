namespace Aftermath.App.Autoplay;

/// <summary>Never buys: the economy's floor, what the levels take with the starting crews.</summary>
public sealed class BuyNothing : IBuyingStrategy
{
    public string Name => "nothing";

    public int Choose(UpgradeShelf shelf, float money) => -1;
}
