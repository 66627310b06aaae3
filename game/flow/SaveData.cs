using System.Text.Json.Serialization;

/// <summary>The whole save state: one record per level scene, keyed by the scene's build index.</summary>
public sealed class SaveData : IJsonOnDeserialized
{
    public bool valid;
    public Dictionary<int, SaveLevelData> levels = new();

    /// <summary>A copy that shares nothing with this record, so a background thread can serialize it while play goes on.</summary>
    public SaveData DeepCopy()
    {
        var copy = new SaveData { valid = valid };
        foreach (var (index, level) in levels) copy.levels[index] = level.DeepCopy();
        return copy;
    }

    // The reserved flag is always written as false, whatever a stored text held.
    void IJsonOnDeserialized.OnDeserialized()
    {
        valid = false;
        levels ??= new();
        List<int>? empty = null;
        foreach (var (index, level) in levels)
            if (level is null) (empty ??= new()).Add(index);
        if (empty is null) return;
        foreach (var index in empty) levels[index] = new SaveLevelData();
    }
}
