using System.Globalization;
using System.Text.Json;

namespace Aftermath.Engine;

/// <summary>
/// Preferences kept in one file ("prefs.json") in the data folder. Reads come from memory; changes reach the file
/// shortly after they are made (one write for all changes since the last), at every <see cref="Save"/> and at
/// <see cref="Dispose"/>. Each write goes to a temporary file that is flushed to disk and then renamed over the real
/// one, so a crash leaves either the old file or the new one. A file that cannot be read is renamed aside
/// ("prefs.json.corrupt-N") with a warning, and the store starts from defaults.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore, IDisposable
{
    public const string FileName = "prefs.json";

    private static readonly TimeSpan DefaultFlushDelay = TimeSpan.FromMilliseconds(500);

    private readonly object writeGate = new();
    private readonly Timer timer;
    private readonly TimeSpan flushDelay;
    private long changeVersion;
    private long writtenVersion;
    private bool flushScheduled;
    private bool lastWriteFailed;
    private bool disposed;

    /// <param name="folder">The data folder; created if missing.</param>
    /// <param name="flushDelay">How long after a change the background write happens (half a second by default).</param>
    public FilePreferenceStore(string folder, TimeSpan? flushDelay = null)
    {
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, FileName);
        this.flushDelay = flushDelay ?? DefaultFlushDelay;
        timer = new Timer(_ => Flush(), null, Timeout.Infinite, Timeout.Infinite);
        Load();
    }

    public string FilePath { get; }

    private string TempPath => FilePath + ".tmp";

    /// <summary>The warning given when the file could not be read, or null.</summary>
    public string? LoadWarning { get; private set; }

    /// <summary>False when an unreadable file could not be moved aside: it is then never overwritten.</summary>
    public bool CanWrite { get; private set; } = true;

    internal int WriteCount { get; private set; }

    public override void Save() => Flush();

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        timer.Dispose();
        Flush();
    }

    protected override void Changed()
    {
        changeVersion++;
        if (flushScheduled || disposed) return;
        flushScheduled = true;
        timer.Change(flushDelay, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Writes every change made so far, unless the file already holds them.</summary>
    private void Flush()
    {
        lock (writeGate)
        {
            long version;
            byte[] bytes;
            lock (gate)
            {
                flushScheduled = false;
                version = changeVersion;
                if (version == writtenVersion || !CanWrite) return;
                bytes = Serialize(values);
            }
            try
            {
                using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(TempPath, FilePath, overwrite: true);
                WriteCount++;
                lastWriteFailed = false;
                lock (gate) writtenVersion = Math.Max(writtenVersion, version);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One warning per failing stretch; the write is retried while changes are pending.
                if (!lastWriteFailed) Debug.LogWarning($"preferences could not be written to {FilePath}: {e.Message}; retrying");
                lastWriteFailed = true;
                lock (gate)
                {
                    if (!flushScheduled && !disposed)
                    {
                        flushScheduled = true;
                        timer.Change(flushDelay, Timeout.InfiniteTimeSpan);
                    }
                }
            }
        }
    }

    private void Load()
    {
        // A temporary file is what a write left behind when it was cut short; the real file is the truth.
        if (File.Exists(TempPath))
        {
            try { File.Delete(TempPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            KeepAside(e.Message);
        }
    }

    private void KeepAside(string reason)
    {
        string? aside = null;
        for (int n = 1; aside is null; n++)
        {
            var candidate = $"{FilePath}.corrupt-{n}";
            if (!File.Exists(candidate)) aside = candidate;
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
