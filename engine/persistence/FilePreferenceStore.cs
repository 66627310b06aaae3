using System.Globalization;
using System.Text.Json;

namespace Aftermath.Engine;

/// <summary>
/// Preferences kept in one file ("prefs.json") in the data folder. Reads come from memory. The file only ever holds
/// the state at the end of some frame: the world commits the store when a frame ends (<see cref="Commit"/>), and each
/// commit's copy is written as one piece by a background job, so the changes of one frame (a price and the upgrade
/// it paid for) reach the disk together or not at all. Each write goes to a temporary file that is flushed to disk and
/// then renamed over the real one, so a crash leaves either the old file or the new one. A write that fails is tried
/// again every few seconds with no further change needed, and <see cref="WriteProblem"/> says why in words meanwhile.
/// A file that cannot be read is renamed aside ("prefs.json.corrupt-N") with a warning, and the store starts from
/// defaults; one that can be neither read nor moved aside is left untouched and never written over.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore, IDisposable
{
    public const string FileName = "prefs.json";

    // Commits follow the world's unscaled clock: at most one copy every half second, and a failed write is tried
    // again every two seconds.
    private const double CommitInterval = 0.5;
    private const double RetryInterval = 2.0;

    private readonly object writeGate = new();
    private readonly IBackgroundJobs jobs;
    private readonly PreferenceFile file;
    private long changeVersion;
    private long committedVersion;
    private long writtenVersion;
    private byte[]? pending;
    private bool writeInFlight;
    private bool urgent;
    private bool driven;
    private double lastCommitTime = double.NegativeInfinity;
    private double lastAttemptTime = double.NegativeInfinity;
    private volatile string? writeProblem;
    private string? reportedProblem;
    private bool disposed;

    /// <param name="folder">The data folder; created if missing.</param>
    /// <param name="jobs">Where the writes run; at once on the committing thread unless given (the game gives threads).</param>
    public FilePreferenceStore(string folder, IBackgroundJobs? jobs = null)
        : this(folder, jobs, new PreferenceFile())
    {
    }

    internal FilePreferenceStore(string folder, IBackgroundJobs? jobs, PreferenceFile file)
    {
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, FileName);
        this.jobs = jobs ?? InlineJobs.Instance;
        this.file = file;
        Load();
    }

    public string FilePath { get; }

    private string TempPath => FilePath + ".tmp";

    /// <summary>The warning given when the file could not be read, or null.</summary>
    public string? LoadWarning { get; private set; }

    /// <summary>False when an unreadable file could not be moved aside: it is then never overwritten.</summary>
    public bool CanWrite { get; private set; } = true;

    /// <summary>Why changes are not reaching the disk, in words for the player ("the disk is full"), or null while they do.</summary>
    public override string? WriteProblem => CanWrite ? writeProblem : "the preferences file can be neither read nor replaced";

    /// <summary>
    /// When the store is committed by a running world, the changes so far are written at the end of this frame,
    /// with the rest of the frame's; otherwise they are written now.
    /// </summary>
    public override void Save()
    {
        lock (gate)
        {
            if (driven && !disposed)
            {
                urgent = true;
                return;
            }
        }
        WriteNow();
    }

    /// <summary>
    /// The end of a frame: the state now is one the file may hold. Takes a copy when something changed (at most every
    /// half second unless <see cref="Save"/> asked for it) and hands it to a background write; a failed write is tried
    /// again from here. Logs one line when writing starts to fail, when its reason changes and when it works again.
    /// </summary>
    public override void Commit(double unscaledTime)
    {
        bool start = false;
        lock (gate)
        {
            driven = true;
            if (disposed || !CanWrite) return;
            if (changeVersion != committedVersion && (urgent || unscaledTime - lastCommitTime >= CommitInterval))
            {
                TakeCopy();
                lastCommitTime = unscaledTime;
            }
            bool retry = writeProblem is not null && pending is not null && unscaledTime - lastAttemptTime >= RetryInterval;
            if (pending is not null && !writeInFlight && (writeProblem is null || retry))
            {
                writeInFlight = true;
                lastAttemptTime = unscaledTime;
                start = true;
            }
        }
        if (start) jobs.Run(WriteCommitted);
        ReportChange();
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        WriteNow();
    }

    protected override void Changed() => changeVersion++;

    /// <summary>Commits everything so far and writes it on this thread, after any write already running.</summary>
    private void WriteNow()
    {
        lock (gate)
        {
            if (!CanWrite) return;
            if (changeVersion != committedVersion) TakeCopy();
        }
        WriteCommitted();
        ReportChange();
    }

    // Under the lock.
    private void TakeCopy()
    {
        pending = Serialize(values);
        committedVersion = changeVersion;
        urgent = false;
    }

    /// <summary>Writes the newest committed copy, and any copy committed meanwhile, until none is left or a write fails.</summary>
    private void WriteCommitted()
    {
        lock (writeGate)
        {
            while (true)
            {
                byte[] bytes;
                long version;
                lock (gate)
                {
                    if (pending is null || committedVersion <= writtenVersion)
                    {
                        pending = null;
                        writeInFlight = false;
                        return;
                    }
                    bytes = pending;
                    version = committedVersion;
                }
                string? problem = TryWrite(bytes);
                lock (gate)
                {
                    writeProblem = problem;
                    if (problem is not null)
                    {
                        writeInFlight = false;
                        return;
                    }
                    writtenVersion = version;
                    if (committedVersion == version) pending = null;
                }
            }
        }
    }

    private string? TryWrite(byte[] bytes)
    {
        try
        {
            file.Write(TempPath, bytes);
            file.Replace(TempPath, FilePath);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WriteFailure.Describe(e);
        }
    }

    // On the committing (main) thread, so the line reaches the world's log.
    private void ReportChange()
    {
        string? now = WriteProblem;
        if (now == reportedProblem) return;
        if (now is not null) Debug.LogWarning($"preferences could not be written to {FilePath}: {now}; progress is not being saved, and writing is tried again");
        else Debug.Log($"preferences are written to {FilePath} again");
        reportedProblem = now;
    }

    private void Load()
    {
        // A temporary file is what a write left behind when it was cut short; the real file is the truth.
        if (File.Exists(TempPath))
        {
            try { File.Delete(TempPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (Directory.Exists(FilePath))
        {
            // Not ours to move or replace: whatever put a folder there may want it back.
            CanWrite = false;
            LoadWarning = $"preferences file {FilePath} is a folder, not a file; the defaults are used and the folder is left untouched";
            Debug.LogWarning(LoadWarning);
            reportedProblem = WriteProblem;
            return;
        }
        if (!File.Exists(FilePath)) return;
        try
        {
            var read = Parse(File.ReadAllBytes(FilePath));
            lock (gate)
            {
                foreach (var (key, value) in read) values[key] = value;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the damage (bad JSON, bytes that are not UTF-8, an escaped lone surrogate, a file that cannot
            // be opened), the game starts, and the file is kept for whoever wants to look at it.
            KeepAside(e.Message);
        }
    }

    private void KeepAside(string reason)
    {
        string? aside = null;
        for (int n = 1; aside is null; n++)
        {
            var candidate = $"{FilePath}.corrupt-{n}";
            if (!File.Exists(candidate) && !Directory.Exists(candidate)) aside = candidate;
        }
        try
        {
            File.Move(FilePath, aside);
            LoadWarning = $"preferences file {FilePath} could not be read ({reason}); it was kept as {aside} and the defaults are used";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CanWrite = false;
            LoadWarning = $"preferences file {FilePath} could not be read ({reason}) nor moved aside ({e.Message}); the defaults are used and the file is left untouched";
        }
        Debug.LogWarning(LoadWarning);
        reportedProblem = WriteProblem;
    }

    // The file: {"ints": {"key": 1}, "floats": {"key": 0.5}, "strings": {"key": "text"}}; floats that JSON cannot
    // hold as numbers ("NaN", "Infinity", "-Infinity") are written as strings.
    private static byte[] Serialize(Dictionary<string, PreferenceValue> entries)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var kind in new[] { PreferenceKind.Int, PreferenceKind.Float, PreferenceKind.String })
            {
                w.WriteStartObject(kind switch { PreferenceKind.Int => "ints", PreferenceKind.Float => "floats", _ => "strings" });
                foreach (var (key, value) in entries)
                {
                    if (value.Kind != kind) continue;
                    switch (kind)
                    {
                        case PreferenceKind.Int: w.WriteNumber(key, value.Int); break;
                        case PreferenceKind.Float when float.IsFinite(value.Float): w.WriteNumber(key, value.Float); break;
                        case PreferenceKind.Float: w.WriteString(key, value.Float.ToString(CultureInfo.InvariantCulture)); break;
                        default: w.WriteString(key, value.Text); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static List<(string, PreferenceValue)> Parse(byte[] bytes)
    {
        if (bytes.Length == 0) throw new InvalidDataException("the file is empty");
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("expected a JSON object");
        var result = new List<(string, PreferenceValue)>();
        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"\"{section.Name}\" is not an object");
            foreach (var entry in section.Value.EnumerateObject())
            {
                var v = entry.Value;
                PreferenceValue value = section.Name switch
                {
                    "ints" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) => PreferenceValue.Of(i),
                    "floats" when v.ValueKind == JsonValueKind.Number => PreferenceValue.Of(v.GetSingle()),
                    "floats" when v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) => PreferenceValue.Of(f),
                    "strings" when v.ValueKind == JsonValueKind.String => PreferenceValue.Of(v.GetString()!),
                    "ints" or "floats" or "strings" => throw new InvalidDataException($"\"{section.Name}\".\"{entry.Name}\" has a value of the wrong kind"),
                    _ => throw new InvalidDataException($"unknown section \"{section.Name}\""),
                };
                result.Add((entry.Name, value));
            }
        }
        return result;
    }
}
