using System.Text.Json;

/// <summary>The game's JSON reader and writer: public fields in declaration order, no indentation, unknown members ignored.</summary>
public static class JsonUtils
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, TypeInfoResolver = System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(SaveJsonContext.Default, new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver()) };

    /// <summary>
    /// Works out how a save record is written and read, ahead of the first save's load: the first time costs tens of
    /// milliseconds, which a start otherwise spends in the frame that loads the player's town. A host calls it on
    /// another thread as it starts.
    /// </summary>
    public static void Prepare() => FromJson<SaveData>(ToJson(new SaveData { levels = { [0] = new SaveLevelData() } }));

    public static string ToJson(object? o) => o is null ? "{}" : JsonSerializer.Serialize(o, o.GetType(), Options);

    /// <summary>The object that <paramref name="o"/> describes; no object for an absent or empty text.</summary>
    /// <exception cref="JsonException">The text is not JSON of the shape of <typeparamref name="T"/>.</exception>
    public static T? FromJson<T>(string? o) => string.IsNullOrEmpty(o) ? default : JsonSerializer.Deserialize<T>(o, Options);
}
