namespace Aftermath.Engine;

/// <summary>
/// Preferences held in memory. Reading a key as another kind than it was stored with gives the default,
/// as the platform store does. Thread-safe, since saves are prepared off the main thread.
/// </summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    protected readonly object gate = new();

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text ?? defaultValue : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? string.Empty));

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(key)) Changed();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            Changed();
        }
    }

    public virtual void Save() { }

    public virtual void Commit(double unscaledTime) { }

    public virtual string? WriteProblem => null;

    /// <summary>A copy of every entry, for writing out.</summary>
    public KeyValuePair<string, PreferenceValue>[] Snapshot()
    {
        lock (gate) return values.ToArray();
    }

    private void Set(string key, PreferenceValue value)
    {
        lock (gate)
        {
            values[key] = value;
            Changed();
        }
    }

    /// <summary>Called under the lock after every change.</summary>
    protected virtual void Changed() { }
}
