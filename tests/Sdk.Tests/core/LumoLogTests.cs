/*
 * Checks the logger's level filter, its line format, its mapping to engine severities, and that
 * the threshold is held per world. Each test opens an SdkWorld, whose log captures the written
 * lines, before touching LumoLog. Setting LumoLog.level affects the current world only.
 */
using Aftermath.Engine;
using LumoxSDK.LumoLoggingFeature;
using LumoxSDK.LumoLoggingFeature.LumoLogFormatting;

namespace Sdk.Tests.core;

public class LumoLogTests
{
    /// <summary>
    /// Pairs each threshold with each level, so an added level is covered too. The rule relies on
    /// the enum's numeric order: with threshold INFOS, WARNING and INFOS pass but DEBUG does not.
    /// </summary>
    public static TheoryData<LumoLogLevel, LumoLogLevel, bool> Thresholds()
    {
        var data = new TheoryData<LumoLogLevel, LumoLogLevel, bool>();
        foreach (var threshold in Enum.GetValues<LumoLogLevel>())
            foreach (var message in Enum.GetValues<LumoLogLevel>())
                data.Add(threshold, message, message <= threshold);
        return data;
    }

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void ALinePassesWhenItsLevelIsAtMostTheThreshold(LumoLogLevel threshold, LumoLogLevel message, bool written)
    {
        using var sdk = new SdkWorld();
        LumoLog.level = threshold;
        LumoLog.Log("hello", message);
        Assert.Equal(written ? 1 : 0, sdk.SdkLines.Count());
    }

    [Theory]
    [InlineData(LumoLogLevel.ERROR, LogType.Error, "[LumoLog - ERROR] text")]
    [InlineData(LumoLogLevel.WARNING, LogType.Warning, "[LumoLog - WARNING] text")]
    [InlineData(LumoLogLevel.INFOS, LogType.Log, "[LumoLog - INFOS] text")]
    [InlineData(LumoLogLevel.DEBUG, LogType.Log, "[LumoLog - DEBUG] text")]
    public void ALineCarriesItsLevelNameAndGoesOutWithTheMatchingSeverity(LumoLogLevel level, LogType severity, string line)
    {
        using var sdk = new SdkWorld();
        // The widest threshold is needed here, or the DEBUG row would be filtered out.
        LumoLog.level = LumoLogLevel.DEBUG;
        LumoLog.Log("text", level);
        Assert.Equal((severity, line), Assert.Single(sdk.Log.Lines));
        Assert.Equal(line, LumoLogFormat.FormatTextForLogLevel("text", level));
    }

    [Fact]
    public void TheThresholdStartsAtInfosAndBelongsToItsWorld()
    {
        using var first = new SdkWorld();
        LumoLog.level = LumoLogLevel.ERROR;
        using var second = new SdkWorld();
        // The ERROR set just before stays with the first world; the new one starts at its own
        // default.
        Assert.Equal(LumoLogLevel.INFOS, LumoLog.level);
        first.World.MakeCurrent();
        Assert.Equal(LumoLogLevel.ERROR, LumoLog.level);
    }
}
