using IdleFramework;

namespace Game.Tests.idle;

public class FormatCoinsTests
{
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(-5f, "-5")]
    [InlineData(999.4f, "999")]
    [InlineData(999f, "999")]
    [InlineData(1_000f, "1,000")]
    [InlineData(1_234f, "1,234")]
    [InlineData(1_234.6f, "1,235")]
    [InlineData(10_000f, "10K")]
    [InlineData(12_345f, "12.3K")]
    [InlineData(19_990f, "19.9K")]
    [InlineData(123_456f, "123K")]
    [InlineData(999_999f, "999K")]
    [InlineData(1_234_567f, "1.23M")]
    [InlineData(1_999_999f, "1.99M")]
    [InlineData(12_345_678f, "12.3M")]
    [InlineData(123_456_789f, "123M")]
    [InlineData(1_234_567_890f, "1.23B")]
    [InlineData(12_345_678_901f, "12.3B")]
    [InlineData(123_456_789_012f, "123B")]
    [InlineData(1.2345e13f, "12.34T")]
    [InlineData(1.2e17f, "120Qa")]
    [InlineData(2.5e19f, "25Qi")]
    public void FormatsByTheCoinTable(float number, string expected) => Assert.Equal(expected, Extensions.FormatCoins(number));

    // Each tier from the first that rounds down: the amount at (or, where no float is exactly the power, just above)
    // the power of ten that opens it, and the amount just under that power, which must not show the power's text.
    [Theory]
    [InlineData(1e5, "100K", "99.9K")]
    [InlineData(1e6, "1M", "999K")]
    [InlineData(1e7, "10M", "9.99M")]
    [InlineData(1e8, "100M", "99.9M")]
    [InlineData(1e9, "1B", "999M")]
    [InlineData(1e10, "10B", "9.99B")]
    [InlineData(1e11, "100B", "99.9B")]
    [InlineData(1e12, "1T", "999B")]
    [InlineData(1e13, "10T", "9.99T")]
    [InlineData(1e15, "1Qa", "999.99T")]
    [InlineData(1e18, "1Qi", "999.9Qa")]
    public void EachTierOpensAtItsPowerOfTenAndTheAmountJustUnderStaysInTheTierBelow(double power, string at, string under)
    {
        float nearest = (float)power;
        float atOrAbove = nearest >= power ? nearest : MathF.BitIncrement(nearest);
        float justUnder = nearest < power ? nearest : MathF.BitDecrement(nearest);
        Assert.Equal(at, Extensions.FormatCoins(atOrAbove));
        Assert.Equal(under, Extensions.FormatCoins(justUnder));
    }

    // Amounts whose single-precision text was rounded to 7 digits over the next shown digit, and amounts in the Qa and
    // Qi tiers that were rounded with a tenth of their half step.
    [Theory]
    [InlineData(19_999.996f, "19.9K")]
    [InlineData(1_999_999.875f, "1.99M")]
    [InlineData(1.96e15f, "1.9Qa")]
    [InlineData(1.96e18f, "1.9Qi")]
    public void NeverShowsMoreThanIsHeld(float number, string expected) => Assert.Equal(expected, Extensions.FormatCoins(number));

    [Fact]
    public void RepeatedAmountReturnsTheSameText()
    {
        string first = Extensions.FormatCoins(4_321f);
        Assert.Same(first, Extensions.FormatCoins(4_321f));
        Assert.Equal("4,322", Extensions.FormatCoins(4_322f));
    }
}
