using System.Text.Json.Serialization;

/// <summary>Serializer metadata for the save records, generated at build time so a save's text is built without reflection.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SaveData))]
internal sealed partial class SaveJsonContext : JsonSerializerContext
{
}
