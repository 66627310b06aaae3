namespace Aftermath.Engine;

/// <summary>Writes log lines to the console: messages to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public static readonly ConsoleLogSink Instance = new();

    public void Write(LogType type, string message)
    {
        if (type == LogType.Log) Console.Out.WriteLine(message);
        else Console.Error.WriteLine(type == LogType.Warning ? "warning: " + message : "error: " + message);
    }
}
