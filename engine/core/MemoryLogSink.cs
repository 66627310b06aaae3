namespace Aftermath.Engine;

/// <summary>Keeps log lines in memory so tests can read them back; safe to write from any thread.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogType Type, string Message)> lines = new();

    public IReadOnlyList<(LogType Type, string Message)> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public IEnumerable<string> Messages => Lines.Select(l => l.Message);

    public void Write(LogType type, string message)
    {
        lock (lines) lines.Add((type, message));
    }

    public void Clear()
    {
        lock (lines) lines.Clear();
    }
}
