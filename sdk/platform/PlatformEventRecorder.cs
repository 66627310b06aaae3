/*
 * Turns each call into one JSON object holding the call's name, a time and the given fields.
 * Record builds the line in a memory buffer, with WriteValue choosing the JSON form from each
 * value's runtime type, then adds it to the in-memory list and appends it to the file. The list is
 * filled before the disk is touched, so Lines has the record even when the write fails.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Aftermath.Engine;

namespace LumoxSDK.Platform;

/// <summary>
/// Appends what a stand-in platform SDK receives as JSON lines to a file under the data folder
/// (<c>sdk-events/&lt;name&gt;.jsonl</c>), so a person can see which calls and events the game would send.
/// Callers never hand it secrets.
/// </summary>
public sealed class PlatformEventRecorder
{
    public const string FolderName = "sdk-events";

    private readonly List<string> lines = new();

    public PlatformEventRecorder(string dataPath, string name)
    {
        FilePath = Path.Combine(dataPath, FolderName, name + ".jsonl");
    }

    public string FilePath { get; }

    /// <summary>Every line recorded by this recorder, in order.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>Writes one record: <paramref name="call"/>, then the given fields in order.</summary>
    public void Record(string call, params (string Key, object? Value)[] fields)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("call", call);
            // Unscaled seconds rounded to milliseconds, so 1.23456 is written as 1.235; with no
            // current world the time is 0.
            json.WriteNumber("time", Math.Round(World.CurrentOrNull?.Clock.unscaledTimeAsDouble ?? 0.0, 3));
            foreach (var (key, value) in fields)
            {
                json.WritePropertyName(key);
                WriteValue(json, value);
            }
            json.WriteEndObject();
        }
        // The writer has been disposed by now, which flushes it; read inside the using block, the
        // buffer could lack the end of the object.
        string line = Encoding.UTF8.GetString(buffer.ToArray());
        lines.Add(line);
        try
        {
            // Creating a folder that exists does nothing, so this can run for each record and also
            // covers a folder deleted in between.
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, line + "\n");
        }
        catch (IOException e)
        {
            // A failed write ends in a warning, so recording does not interrupt the caller.
            Debug.LogWarning("platform event file " + FilePath + " cannot be written: " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Debug.LogWarning("platform event file " + FilePath + " cannot be written: " + e.Message);
        }
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string s:
                json.WriteStringValue(s);
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            case int or long or short or byte:
                json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            // Floats are widened to double, so 0.1f appears as 0.10000000149011612. The JSON
            // writer throws on NaN and infinity, so values must be finite.
            case float or double or decimal:
                json.WriteNumberValue(Convert.ToDouble(value, CultureInfo.InvariantCulture));
                break;
            // Handles event parameters, nested maps included, through recursion; without this case
            // a dictionary would fall to the default and be written as its type name.
            case IEnumerable<KeyValuePair<string, object>> map:
                json.WriteStartObject();
                foreach (var (k, v) in map)
                {
                    json.WritePropertyName(k);
                    WriteValue(json, v);
                }
                json.WriteEndObject();
                break;
            default:
                json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
