using System.Text.Json;
using Aftermath.Engine;

/// <summary>
/// Reads the save state from the preference store without ever losing it: a stored text that cannot be read is kept
/// aside under a key of its own, and the level starts from a new record.
/// </summary>
public static class SaveDataStore
{
    public const string Key = "save_data";
    public const string UnreadableKey = "save_data_unreadable";

    /// <summary>The stored record; no record when nothing is stored or the stored text cannot be read.</summary>
    public static SaveData? Load()
    {
        string text = PlayerPrefs.GetString(Key, string.Empty);
        try
        {
            return JsonUtils.FromJson<SaveData>(text);
        }
        // Any text the reader cannot take, whatever it throws, is kept and replaced by a new record.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            string aside = FreeUnreadableKey();
            PlayerPrefs.SetString(aside, text);
            PlayerPrefs.Save();
            Debug.LogWarning($"The saved level state could not be read ({e.Message}); it was kept under \"{aside}\" and the level starts from a new state.");
            return null;
        }
    }

    // An earlier unreadable text stays where it was kept.
    private static string FreeUnreadableKey()
    {
        string key = UnreadableKey;
        for (int n = 2; PlayerPrefs.HasKey(key); n++) key = UnreadableKey + "_" + n;
        return key;
    }
}
