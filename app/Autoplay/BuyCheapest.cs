namespace Aftermath.App.Autoplay;

/// <summary>Buys the cheapest upgrade on offer as soon as it is affordable: an eager player tapping whatever lights up.</summary>
public sealed class BuyCheapest : IBuyingStrategy
{
    public string Name => "cheapest";

    public int Choose(UpgradeShelf shelf, float money)
    {
        int best = -1;
        float bestPrice = float.PositiveInfinity;
        for (int i = 0; i < shelf.Count; i++)
        {
            float price = shelf.Price(i);
            if (price > money || price >= bestPrice) continue;
            best = i;
            bestPrice = price;
        }
        return best;
    }
}
