namespace Aftermath.Engine;

public enum LogType
{
    Log,
    Warning,
    Error,
}

/// <summary>Receives the engine's log lines.</summary>
public interface ILogSink
{
    void Write(LogType type, string message);
}
