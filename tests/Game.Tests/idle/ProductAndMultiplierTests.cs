/*
 * Checks how prices and multipliers are worked out: a price starts from a product's own base price
 * or one derived from its base product, and is then scaled by its price multipliers. Each
 * multiplier in turn reads the level of an upgrade. The tests build objects through
 * EconomyFixture, set levels directly instead of buying them, and compare the results with
 * hand-calculated numbers.
 */
using IdleFramework;
using Method = IdleFramework.ProductController.IncreaseMethod;

namespace Game.Tests.idle;

public class ProductAndMultiplierTests
{
    /// <summary>
    /// The base product costs 10, so Percent gives 10 * 3 = 30 and Value gives 10 + 5 = 15. A
    /// method outside the enum derives nothing and leaves the product's own 99.
    /// </summary>
    [Theory]
    [InlineData(Method.Percent, 3f, 30f)] // the factor itself, and the own base price is not used
    [InlineData(Method.Value, 5f, 15f)]
    [InlineData((Method)7, 5f, 99f)]
    public void BasePriceDerivesFromTheBaseProduct(Method method, float increase, float expected)
    {
        using var f = new EconomyFixture();
        var root = EconomyFixture.Product(10f);
        var middle = EconomyFixture.Product(99f, configure: p =>
        {
            p.baseProduct = root;
            p.baseProductIncreaseMethod = method;
            p.baseProductIncrease = increase;
        });
        // No method is set here, so the default one applies. It adds the increase, which is why
        // top costs one more than whatever middle came to.
        var top = EconomyFixture.Product(1f, configure: p =>
        {
            p.baseProduct = middle;
            p.baseProductIncrease = 1f;
        });
        Assert.Equal(expected, middle.GetBasePrice());
        Assert.Equal(expected + 1f, top.BasePrice); // followed recursively
    }

    [Fact]
    public void PriceIsTheBasePriceTimesTheMultipliers()
    {
        using var f = new EconomyFixture();
        var plain = EconomyFixture.Product(42f);
        Assert.Equal(42f, plain.GetCurrentPrice());

        // With the default increase of 0.1 per level, level 5 adds 0.5 to each base. The two
        // multipliers are multiplied together, not added: 1.5 * 2.5 = 3.75, and 10 * 3.75 = 37.5.
        var upgrade = EconomyFixture.Upgrade("u");
        upgrade.level = 5;
        var product = EconomyFixture.Product(10f, configure: p => p.priceMultipliers =
        [
            EconomyFixture.Multiplier(upgrade), // 1.5 at level 5
            EconomyFixture.Multiplier(upgrade, m => m.baseMultiplier = 2f), // 2.5
        ]);
        Assert.Equal(3.75f, product.CurrentMultiplier, 4);
        Assert.Equal(37.5f, product.CurrentPrice, 4);

        // A destroyed base product counts as absent.
        var derived = EconomyFixture.Product(7f, configure: p => p.baseProduct = plain);
        // Destroyed at once because no frame runs before the next check. The derived product still
        // holds the reference, yet falls back to its own 7.
        Aftermath.Engine.Object.DestroyImmediate(plain.gameObject);
        Assert.Equal(7f, derived.GetBasePrice());
    }

    /// <summary>
    /// Value gives base + increase * level^power, so level 3 with power 2 is 1 + 0.1 * 9 = 1.9.
    /// Percent compounds: 2 * 1.5^2 = 4.5. A cap of -1 means no limit, while 0 is a real cap that
    /// forces the result to 0. An unknown method gives 0, not the base.
    /// </summary>
    [Theory]
    [InlineData(MultiplierController.IncreaseMethod.Value, 1f, 0.1f, 1f, -1f, 5, 1.5f)]
    [InlineData(MultiplierController.IncreaseMethod.Value, 1f, 0.1f, 1f, -1f, 0, 1f)]
    [InlineData(MultiplierController.IncreaseMethod.Value, 1f, 0.1f, 0f, -1f, 0, 1.1f)] // 0^0 = 1
    [InlineData(MultiplierController.IncreaseMethod.Value, 1f, 0.1f, 2f, -1f, 3, 1.9f)]
    [InlineData(MultiplierController.IncreaseMethod.Percent, 2f, 0.5f, 1f, -1f, 2, 4.5f)]
    [InlineData(MultiplierController.IncreaseMethod.Value, 1f, 0.1f, 1f, 2f, 50, 2f)]
    [InlineData(MultiplierController.IncreaseMethod.Value, 1f, 0.1f, 1f, -1f, 50, 6f)]
    [InlineData(MultiplierController.IncreaseMethod.Value, 1f, 0.1f, 1f, 0f, 50, 0f)]
    [InlineData((MultiplierController.IncreaseMethod)9, 1f, 0.1f, 1f, -1f, 3, 0f)]
    public void MultiplierFollowsItsRule(MultiplierController.IncreaseMethod method, float baseValue, float increase, float power, float cap, int level, float expected)
    {
        using var f = new EconomyFixture();
        var upgrade = EconomyFixture.Upgrade("u");
        upgrade.level = level;
        var m = EconomyFixture.Multiplier(upgrade, m =>
        {
            m.increaseMethod = method;
            m.baseMultiplier = baseValue;
            m.multiplierIncrease = increase;
            m.multiplierIncreasePower = power;
            m.maxMultiplier = cap;
        });
        Assert.Equal(expected, m.GetCurrentMultiplier(), 4);
    }

    /// <summary>
    /// The child has 2 levels of its own and inherits 3. The full level 5 gives 1.5, the relative
    /// level 2 gives 1.2.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1.2f)]
    [InlineData(false, true, 1.5f)]
    [InlineData(true, false, 1.2f)] // without inheritance both levels are the own level
    public void RelativeLevelIsUsedOnlyForInheritingUpgrades(bool relative, bool inherits, float expected)
    {
        using var f = new EconomyFixture();
        var parent = EconomyFixture.Upgrade("parent");
        parent.level = 3;
        var child = EconomyFixture.Upgrade("child", u =>
        {
            u.baseUpgrade = parent;
            u.inheritLevel = inherits;
        });
        child.level = 2;
        var m = EconomyFixture.Multiplier(child, m => m.useRelativeLevel = relative);
        Assert.Equal(expected, m.GetCurrentMultiplier(), 4);
    }
}
