/*
 * Checks how the buying strategies choose among the upgrades on an UpgradeShelf, and what gain the
 * shelf computes for one more level. Offer builds a button with its upgrade and, for a non-zero
 * factor, a multiplier. Each test opens a HeadlessHost before it makes game objects, puts such
 * buttons on a shelf, and reads back gains or the chosen index.
 */
using Aftermath.App.Autoplay;
using Aftermath.Engine;
using IdleFramework;

namespace App.Tests.Autoplay;

public class BuyingStrategyTests
{
    /// <summary>An upgrade on a shown button: its price, and the factor one level adds (none for no multiplier).</summary>
    private static UpgradeButton Offer(string name, float price, float multiplierIncrease, int maxLevel = -1, int level = 0)
    {
        var go = new GameObject(name);
        var upgrade = go.AddComponent<UpgradeController>();
        upgrade.prefix = name;
        upgrade.basePrice = price;
        upgrade.maxLevel = maxLevel;
        upgrade.level = level;
        var button = go.AddComponent<UpgradeButton>();
        button.button = go.AddComponent<Button>();
        button.upgrade = upgrade;
        // With a factor of zero the button keeps no multiplier, a case the shelf has to value at
        // 0.
        if (multiplierIncrease != 0f)
        {
            var multiplier = go.AddComponent<MultiplierController>();
            multiplier.upgrade = upgrade;
            multiplier.multiplierIncrease = multiplierIncrease;
            button.multiplier = multiplier;
        }
        return button;
    }

    [Theory]
    [InlineData("cheapest", 4f, "")]
    [InlineData("cheapest", 20f, "plain")]
    [InlineData("value", 20f, "")]
    [InlineData("value", 40f, "crew")]
    [InlineData("nothing", 1000f, "")]
    public void EachStrategyPicksFromWhatIsOnOffer(string strategy, float money, string expected)
    {
        using var host = new HeadlessHost();
        var shelf = new UpgradeShelf();
        // Gain per coin: speed 0.1 / 10, crew 1.0 / 40 (the best), plain 0 / 5; maxed is at its limit.
        foreach (var b in new[] { Offer("speed", 10f, 0.1f), Offer("crew", 40f, 1f), Offer("plain", 5f, 0f), Offer("maxed", 1f, 1f, maxLevel: 2, level: 2) })
            shelf.Offer(b);
        // Four buttons are offered and three kept, since maxed already has level 2 of 2.
        Assert.Equal(3, shelf.Count);
        Assert.Equal(1f, shelf.Value(1), 4);
        Assert.Equal(0f, shelf.Value(2));
        // A negative index means buy nothing. With 20 coins, value waits for crew at 40 and does
        // not settle for speed at 10, while cheapest takes plain at 5 although it gains nothing.
        int choice = BuyingStrategies.Create(strategy).Choose(shelf, money);
        Assert.Equal(expected, choice < 0 ? "" : shelf[choice].prefix);
    }

    [Fact]
    public void AFactorThatShrinksCountsItsGainTheSameWay()
    {
        using var host = new HeadlessHost();
        var shelf = new UpgradeShelf();
        var timer = Offer("timer", 10f, 0f);
        var multiplier = timer.gameObject.AddComponent<MultiplierController>();
        multiplier.upgrade = timer.upgrade;
        multiplier.baseMultiplier = 3f;
        multiplier.multiplierIncrease = -1f;
        timer.multiplier = multiplier;
        shelf.Offer(timer);
        // A 3-second step that becomes 2 seconds is half as fast again.
        Assert.Equal(0.5f, shelf.Value(0), 4);
        // Working out the gain of the next level must not buy it.
        Assert.Equal(0, timer.upgrade!.level);
    }
}
