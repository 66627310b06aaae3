namespace Aftermath.Engine;

/// <summary>The platform's key-value store of integers, floats and strings.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes to durable storage now (or, in a running world, at the end of this frame).</summary>
    void Save();

    /// <summary>
    /// The end of a frame: the changes made so far belong together, and a store that writes to durable storage takes
    /// its copy here, never in the middle of a frame.
    /// </summary>
    void Commit(double unscaledTime);

    /// <summary>Why changes are not reaching durable storage, in words for the player, or null while they do.</summary>
    string? WriteProblem { get; }
}
