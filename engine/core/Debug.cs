namespace Aftermath.Engine;

/// <summary>The engine's log, routed to the running world's sink (or the console off the main thread).</summary>
public static class Debug
{
    private static ILogSink Sink => World.CurrentOrNull?.Log ?? ConsoleLogSink.Instance;

    public static void Log(object? message) => Sink.Write(LogType.Log, message?.ToString() ?? "Null");

    public static void LogWarning(object? message) => Sink.Write(LogType.Warning, message?.ToString() ?? "Null");

    public static void LogError(object? message) => Sink.Write(LogType.Error, message?.ToString() ?? "Null");

    public static void LogException(Exception exception) => Sink.Write(LogType.Error, exception.ToString());
}
