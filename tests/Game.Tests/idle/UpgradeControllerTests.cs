/*
 * Checks the rules of an upgrade: how its price grows, how it inherits level and price from a base
 * upgrade, when it can be bought, and what a purchase changes. Most tests set the level directly
 * and compare calculated values. The purchase tests go through Upgrade, which takes the money,
 * raises the level, stores it and raises onUpgrade. Stored levels are read back by building an
 * upgrade of the same name on the same preference store.
 */
using Aftermath.Engine;
using IdleFramework;
using Method = IdleFramework.UpgradeController.IncreaseMethod;

namespace Game.Tests.idle;

public class UpgradeControllerTests
{
    /// <summary>
    /// Percent compounds: 100 * 1.15^3 = 152.0875. Value adds increase * level^power, so power 2 at
    /// level 3 gives 100 + 10 * 9 = 190. An unknown method leaves the base price of 100.
    /// </summary>
    [Theory]
    [InlineData(Method.Percent, 0.15f, 1f, 3, 152.0875f)]
    [InlineData(Method.Value, 10f, 1f, 3, 130f)]
    [InlineData(Method.Value, 10f, 2f, 3, 190f)]
    [InlineData(Method.Value, 10f, 0f, 0, 110f)] // 0^0 = 1
    [InlineData((Method)5, 10f, 1f, 3, 100f)]
    public void PriceGrowsWithTheLevel(Method method, float increase, float power, int level, float expected)
    {
        using var f = new EconomyFixture();
        var u = EconomyFixture.Upgrade("u", u =>
        {
            u.basePrice = 100f;
            u.increaseMethod = method;
            u.priceIncrease = increase;
            u.priceIncreasePower = power;
        });
        u.level = level;
        Assert.Equal(expected, u.GetCurrentPrice(), 3);
    }

    [Fact]
    public void InheritedLevelsAreCappedAndPriced()
    {
        using var f = new EconomyFixture();
        var parent = EconomyFixture.Upgrade("parent", u => u.basePrice = 50f);
        parent.level = 4;
        var child = EconomyFixture.Upgrade("child", u =>
        {
            u.baseUpgrade = parent;
            u.inheritLevel = true;
            u.maxLevel = 5;
            u.priceIncrease = 10f;
            // Chosen to stand out: with a base upgrade set, the child's own base price must not
            // appear in any result.
            u.basePrice = 999f;
        });
        child.level = 2;

        // 4 inherited levels and 2 own ones make 6, cut to the limit of 5. The relative level
        // counts only the child's own 2.
        Assert.Equal((5, 2), (child.CurrentLevel, child.CurrentRelativeLevel));
        Assert.True(child.InheritLevel);
        Assert.Equal(51f, child.GetBasePrice()); // parent's base price + the default addend 1
        // 51 + 10 * 5 = 101. Pricing by the uncapped 6 would give 111, by the relative level 71.
        Assert.Equal(101f, child.GetCurrentPrice()); // the capped level 5 prices it
    }

    /// <summary>
    /// With inheritPrice the child doubles the parent's current price, which at level 3 is 100 + 20
    /// * 3 = 160, so 320. Without it the child doubles the parent's base price of 100, whatever the
    /// parent's level.
    /// </summary>
    [Fact]
    public void InheritedPriceFollowsTheBaseUpgradesLevel()
    {
        using var f = new EconomyFixture();
        var parent = EconomyFixture.Upgrade("parent", u =>
        {
            u.basePrice = 100f;
            u.priceIncrease = 20f;
        });
        var child = EconomyFixture.Upgrade("child", u =>
        {
            u.baseUpgrade = parent;
            u.inheritPrice = true;
            u.baseUpgradeIncreaseMethod = Method.Percent;
            u.baseUpgradeIncrease = 2f;
        });
        Assert.Equal(200f, child.GetBasePrice());
        parent.level = 3;
        Assert.Equal(320f, child.GetBasePrice());

        child.inheritPrice = false;
        Assert.Equal(200f, child.GetBasePrice());
    }

    /// <summary>
    /// Money equal to the price is enough. A limit of -1 means no limit, 0 means nothing can be
    /// bought, and with a limit of 3 the last purchase is made at level 2.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 100f, true)]
    [InlineData(-1, 0, 99f, false)]
    [InlineData(0, 0, 1000f, false)]
    [InlineData(3, 2, 1000f, true)]
    [InlineData(3, 3, 1000f, false)]
    public void CanUpgradeNeedsMoneyAndRoomBelowTheLimit(int maxLevel, int level, float money, bool expected)
    {
        using var f = new EconomyFixture();
        f.Game.money = money;
        var u = EconomyFixture.Upgrade("u", u =>
        {
            u.basePrice = 100f;
            u.maxLevel = maxLevel;
        });
        u.level = level;
        Assert.Equal(expected, u.CanUpgrade());
    }

    /// <summary>
    /// A limit of 0 blocks purchases but does not cut a level that is already there, unlike a
    /// positive limit, which caps it.
    /// </summary>
    [Fact]
    public void LevelZeroLimitDoesNotCapTheLevel()
    {
        using var f = new EconomyFixture();
        var u = EconomyFixture.Upgrade("u", u => u.maxLevel = 0);
        u.level = 7;
        Assert.Equal((7, 7), (u.CurrentLevel, u.CurrentRelativeLevel));
    }

    [Fact]
    public void PurchasePaysStoresTheLevelAndRaisesTheEvent()
    {
        using var f = new EconomyFixture();
        var u = EconomyFixture.Upgrade("speed", u => u.basePrice = 100f);
        var bought = new List<UpgradeController>();
        u.onUpgrade.AddListener(bought.Add);

        // A refused purchase must leave no trace: level, money, event and stored value are all
        // checked.
        f.Game.money = 99f;
        u.Upgrade();
        Assert.Equal((0, 99f), (u.level, f.Game.money));
        Assert.Empty(bought);
        Assert.False(f.Prefs.HasKey("speed_level"));

        f.Game.money = 100f;
        u.Upgrade();
        Assert.Equal((1, 0f), (u.level, f.Game.money));
        Assert.Equal([u], bought);
        // The level is stored under the upgrade's name followed by "_level", so renaming an
        // upgrade would lose its saved level.
        Assert.Equal(1, f.Prefs.GetInt("speed_level"));
    }

    [Fact]
    public void BoughtLevelsSurviveARestartOfTheLevel()
    {
        var prefs = new MemoryPreferenceStore();
        // The block disposes the first fixture before the second one starts, so the store is the
        // only thing they share.
        using (var first = new EconomyFixture(prefs))
        {
            var u = EconomyFixture.Upgrade("crew");
            first.Game.money = 10f;
            u.Upgrade();
            u.Upgrade();
            Assert.Equal(2, u.level);
        }
        using var second = new EconomyFixture(prefs);
        Assert.Equal(2, EconomyFixture.Upgrade("crew").level);
        // Another name on the same store starts at 0, so levels do not mix.
        Assert.Equal(0, EconomyFixture.Upgrade("other").level);
    }
}
