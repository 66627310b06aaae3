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

    [Fact]
    public void RepeatedAmountReturnsTheSameText()
    {
        string first = Extensions.FormatCoins(4_321f);
        Assert.Same(first, Extensions.FormatCoins(4_321f));
        Assert.Equal("4,322", Extensions.FormatCoins(4_322f));
    }
}
