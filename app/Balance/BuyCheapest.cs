using IdleFramework;

namespace Aftermath.App.Balance;

/// <summary>Buys the cheapest upgrade on offer as soon as it is affordable: an eager player tapping whatever lights up.</summary>
public sealed class BuyCheapest : IBuyingStrategy
{
    public string Name => "cheapest";

    public UpgradeController? Choose(UpgradeShelf shelf, float money)
    {
        UpgradeController? best = null;
        float bestPrice = float.PositiveInfinity;
        for (int i = 0; i < shelf.Count; i++)
        {
            float price = shelf.Price(i);
            if (price > money || price >= bestPrice) continue;
            best = shelf[i];
            bestPrice = price;
        }
        return best;
    }
}
