using Aftermath.Engine;
using LumoxSDK.LumoLoggingFeature;

namespace LumoxSDK;

/// <summary>
/// Keeps the consent state in "user_consent.save" under the persistent data folder. A file that cannot be read
/// as a consent record is treated like a missing one (a warning, the defaults) and moved aside, never overwritten unseen.
/// </summary>
public static class ConsentFileManager
{
    public const string file_name = "user_consent.save";

    public static string file_path => Path.Combine(Application.persistentDataPath, ".LumoxSDK") + Path.DirectorySeparatorChar;

    public static string FullPath => file_path + file_name;

    /// <summary>
    /// Writes and reads back a record in memory, so the first launch step that reads the consent file finds the record
    /// format's code ready (its first use cost that step tens of milliseconds); a host calls it on another thread as it
    /// starts. Touches no file.
    /// </summary>
    public static void Prepare()
        => ConsentRecordReader.Read(ConsentRecordWriter.Write(new SerializableConsentData { applicableLaw = "GDPR", consentStatus = "GRANTED", keys = { "analytics" }, values = { true } }, ConsentRecordWriter.DefaultLibraryName));

    public static void SaveConsent(ConsentData user_data)
    {
        var record = new SerializableConsentData
        {
            applicableLaw = user_data.applicableLaw,
            consentStatus = user_data.consentStatus.ToString(),
        };
        foreach (var (key, value) in user_data.modStatus)
        {
            record.keys.Add(key);
            record.values.Add(value);
        }
        string target = FullPath;
        string temporary = target + ".tmp";
        try
        {
            Directory.CreateDirectory(file_path);
            var bytes = ConsentRecordWriter.Write(record, ConsentRecordWriter.DefaultLibraryName);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LumoLog.Log("Can't save the consent file " + target + " : " + e.Message, LumoLogLevel.ERROR);
            try { File.Delete(temporary); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
        }
    }

    public static void LoadConsent(ConsentData user_data)
    {
        string path = FullPath;
        if (!File.Exists(path))
        {
            // Every first launch is here: nothing is wrong, so this is no warning.
            LumoLog.Log("Consent file " + path + " does not exist: the consent starts from its defaults", LumoLogLevel.INFOS);
            return;
        }
        SerializableConsentData record;
        ConsentData.Status status;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > ConsentRecordReader.MaxFileBytes)
                throw new InvalidDataException($"the file holds {length} bytes, more than {ConsentRecordReader.MaxFileBytes}");
            record = ConsentRecordReader.Read(File.ReadAllBytes(path));
            status = ParseStatus(record.consentStatus);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            string aside = SetAside(path);
            LumoLog.Log("Consent file " + path + " can't be read (" + e.Message + "): the consent starts from its defaults; the file is kept as " + aside, LumoLogLevel.WARNING);
            return;
        }
        user_data.applicableLaw = record.applicableLaw ?? "";
        user_data.consentStatus = status;
        if (record.keys.Count != record.values.Count) return;
        for (int i = 0; i < record.keys.Count; i++) user_data.modStatus[record.keys[i]] = record.values[i];
    }

    /// <summary>Only the enumerator names themselves count; numbers or other spellings mark the file as damaged.</summary>
    private static ConsentData.Status ParseStatus(string? text) => text switch
    {
        nameof(ConsentData.Status.UNKNOWN) => ConsentData.Status.UNKNOWN,
        nameof(ConsentData.Status.OPTIN) => ConsentData.Status.OPTIN,
        nameof(ConsentData.Status.OPTOUT) => ConsentData.Status.OPTOUT,
        _ => throw new InvalidDataException("the status '" + text + "' names no consent status"),
    };

    private static string SetAside(string path)
    {
        for (int n = 1; n < 1000; n++)
        {
            string aside = path + ".damaged-" + n;
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(path, aside);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LumoLog.Log("Can't move the damaged consent file aside: " + e.Message, LumoLogLevel.ERROR);
                return path;
            }
        }
        return path;
    }
}
