using System.Collections.ObjectModel;

namespace LumoxSDK.LumoLoggingFeature.LumoLogFormatting;

/// <summary>The line format of the SDK log, and the colour names a coloured console may use per level.</summary>
public static class LumoLogFormat
{
    public static readonly ReadOnlyDictionary<LumoLogLevel, string> formats = new(new Dictionary<LumoLogLevel, string>
    {
        [LumoLogLevel.ERROR] = "red",
        [LumoLogLevel.WARNING] = "yellow",
        [LumoLogLevel.INFOS] = "white",
        [LumoLogLevel.DEBUG] = "aqua",
    });

    public static string FormatTextForLogLevel(string source, LumoLogLevel level) => "[LumoLog - " + LevelName(level) + "] " + source;

    private static string LevelName(LumoLogLevel level) => level switch
    {
        LumoLogLevel.ERROR => "ERROR",
        LumoLogLevel.WARNING => "WARNING",
        LumoLogLevel.INFOS => "INFOS",
        LumoLogLevel.DEBUG => "DEBUG",
        _ => level.ToString(),
    };
}
