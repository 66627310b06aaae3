namespace Aftermath.App.Autoplay;

/// <summary>
/// Saves up for the upgrade on offer with the most value per coin (<see cref="UpgradeShelf.Value"/> divided by the
/// price) and buys it once affordable; a cheaper upgrade of less value per coin is passed over meanwhile.
/// Equal ratios go to the cheaper upgrade, so upgrades that drive no factor are bought cheapest first.
/// </summary>
public sealed class BuyBestValue : IBuyingStrategy
{
    public string Name => "value";

    public int Choose(UpgradeShelf shelf, float money)
    {
        int best = -1;
        float bestRatio = float.NegativeInfinity;
        float bestPrice = float.PositiveInfinity;
        for (int i = 0; i < shelf.Count; i++)
        {
            float price = shelf.Price(i);
            float ratio = price > 0f ? shelf.Value(i) / price : float.PositiveInfinity;
            if (ratio < bestRatio || (ratio == bestRatio && price >= bestPrice)) continue;
            best = i;
            bestRatio = ratio;
            bestPrice = price;
        }
        return best >= 0 && bestPrice <= money ? best : -1;
    }
}
