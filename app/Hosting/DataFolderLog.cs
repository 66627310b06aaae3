using Aftermath.Engine;

namespace Aftermath.App.Hosting;

/// <summary>
/// The running game's log: every line goes to "aftermath.log" in the data folder, and only warnings and errors also
/// reach the console, so a normal start stays quiet. Each start writes the file anew; the one before is kept as
/// "aftermath.previous.log". Lines may come from any thread.
/// </summary>
public sealed class DataFolderLog : ILogSink, IDisposable
{
    public const string FileName = "aftermath.log";
    public const string PreviousFileName = "aftermath.previous.log";

    private readonly object gate = new();
    private readonly TextWriter console;
    private StreamWriter? file;

    private DataFolderLog(StreamWriter? file, TextWriter console)
    {
        this.file = file;
        this.console = console;
    }

    /// <summary>
    /// Opens the log in <paramref name="dataDir"/>; when the file cannot be written, says so once on
    /// <paramref name="console"/> and goes on with the console alone.
    /// </summary>
    public static DataFolderLog Open(string dataDir, TextWriter console)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(path)) File.Move(path, Path.Combine(dataDir, PreviousFileName), overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new DataFolderLog(new StreamWriter(stream) { AutoFlush = true }, console);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"aftermath: the log file {path} cannot be written ({e.Message.TrimEnd('.')}); only warnings and errors are shown");
            return new DataFolderLog(null, console);
        }
    }

    public void Write(LogType type, string message)
    {
        string line = type switch
        {
            LogType.Warning => "warning: " + message,
            LogType.Error => "error: " + message,
            _ => message,
        };
        lock (gate)
        {
            try
            {
                file?.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk mid-run costs the file, never the game; the console still gets what matters.
                file = null;
                console.WriteLine($"aftermath: the log file stopped taking lines ({e.Message.TrimEnd('.')})");
            }
            if (type != LogType.Log) console.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
