using Aftermath.Engine;
using LumoxSDK.LumoLoggingFeature.LumoLogFormatting;

namespace LumoxSDK.LumoLoggingFeature;

/// <summary>The SDK's one logger: drops lines above the threshold and hands the rest to the engine's log.</summary>
public static class LumoLog
{
    private static LumoLogLevel levelOutsideWorld = LumoLogLevel.INFOS;

    /// <summary>
    /// The threshold, INFOS at start; the core copies its own setting here at creation. It is kept per engine world
    /// (like everything the static facades reach) so that worlds running side by side keep their own thresholds.
    /// </summary>
    public static LumoLogLevel level
    {
        get => World.CurrentOrNull is { } world ? Threshold(world).Level : levelOutsideWorld;
        set
        {
            if (World.CurrentOrNull is { } world) Threshold(world).Level = value;
            else levelOutsideWorld = value;
        }
    }

    /// <summary>True when lines of <paramref name="messageLevel"/> pass, so callers can skip building costly text.</summary>
    public static bool Passes(LumoLogLevel messageLevel) => messageLevel <= level;

    public static void Log(string source, LumoLogLevel level)
    {
        if (!Passes(level)) return;
        string line = LumoLogFormat.FormatTextForLogLevel(source, level);
        switch (level)
        {
            case LumoLogLevel.ERROR:
                Debug.LogError(line);
                break;
            case LumoLogLevel.WARNING:
                Debug.LogWarning(line);
                break;
            default:
                Debug.Log(line);
                break;
        }
    }

    private static LogThreshold Threshold(World world) => world.GetService(static _ => new LogThreshold());

    private sealed class LogThreshold
    {
        public LumoLogLevel Level = LumoLogLevel.INFOS;
    }
}
