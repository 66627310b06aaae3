using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Aftermath.Engine;

/// <summary>
/// A scene or template file's component values and transforms, looked up and converted on other threads (while the
/// load's thread builds the file's objects, or as the file is read ahead), so that setting them is most of what is left
/// to it. Only what the loader reads without naming a place is converted (a name, a number, a vector, a colour that is
/// surely right for its field; a transform whose every part is plain and within bounds); any other value, and a
/// component with a key that is no field of its kind, is read by the load as before, which keeps its order of setting
/// and its messages. Kinds are those the process has met already; an entry naming another is left to the load.
/// </summary>
internal sealed class PreparedFields
{
    /// <summary>One member of a component entry: its field, and its converted value when <see cref="IsPlain"/>.</summary>
    internal readonly record struct Field(DesignerMember Member, string Key, JsonElement Value, bool IsPlain, object? Plain);

    /// <summary>A component entry: its kind, whether "$type" names it, its "enabled" value, and its members in order.</summary>
    internal readonly record struct Entry(Type Kind, bool Dollar, JsonElement Enabled, Field[] Fields);

    /// <summary>An object's transform entry, converted; a part the entry does not give is null.</summary>
    internal readonly record struct Placement(Vector3? Position, Quaternion? Rotation, Vector3? Scale);

    private readonly JsonElement root;
    private readonly Dictionary<long, Entry> byEntry = new();
    private readonly Dictionary<long, Placement> placements = new();
    // Found by the walk and converted after it: a town's file has thousands, worth several threads.
    private readonly List<JsonElement> componentEntries = new();
    private readonly List<JsonElement> transformEntries = new();

    /// <summary>Entries worth a thread of their own; a template's file is mostly converted by the thread that read it.</summary>
    private const int EntriesPerPart = 256;

    private PreparedFields(JsonElement root) => this.root = root;

    /// <summary>Nothing prepared: the load reads every value.</summary>
    public static readonly PreparedFields None = new(default);

    /// <summary>Goes through every component and transform entry of a scene file's objects, their children and their overrides.</summary>
    public static PreparedFields Of(JsonDocument document) => Made(document, static (prepared, root) =>
    {
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("objects", out var objects)) prepared.Objects(objects);
    });

    /// <summary>Goes through every component and transform entry of a template file's object, its children and their overrides.</summary>
    public static PreparedFields OfTemplate(JsonDocument document) => Made(document, static (prepared, root) => prepared.Object(root));

    /// <summary>A conversion that fails for any reason prepares nothing: the load reads every value, as it always did.</summary>
    private static PreparedFields Made(JsonDocument document, Action<PreparedFields, JsonElement> walk)
    {
        try
        {
            var prepared = new PreparedFields(document.RootElement);
            walk(prepared, document.RootElement);
            prepared.Convert();
            return prepared;
        }
        catch (Exception)
        {
            return None;
        }
    }

    /// <summary>The entry's members in order, for a component of <paramref name="kind"/>; null when the load reads it itself.</summary>
    public Field[]? For(Type kind, JsonElement entry) => TryEntry(entry, out var found) && found.Kind == kind ? found.Fields : null;

    /// <summary>The component entry as its conversion read it, when it did: its kind and the keys that are not fields.</summary>
    public bool TryEntry(JsonElement entry, out Entry found)
    {
        found = default;
        return byEntry.Count > 0 && byEntry.TryGetValue(OffsetOf(entry), out found);
    }

    /// <summary>The transform entry's values, when every one of them is plain and within its bounds.</summary>
    public bool TryPlacement(JsonElement transform, out Placement placement)
    {
        placement = default;
        return placements.Count > 0 && placements.TryGetValue(OffsetOf(transform), out placement);
    }

    // Entries are known by where their text starts in the file, which both threads see alike.
    private long OffsetOf(JsonElement entry)
        => Unsafe.ByteOffset(ref MemoryMarshal.GetReference(JsonMarshal.GetRawUtf8Value(root)), ref MemoryMarshal.GetReference(JsonMarshal.GetRawUtf8Value(entry)));

    private void Convert()
    {
        var components = new Entry?[componentEntries.Count];
        var places = new Placement?[transformEntries.Count];
        int parts = (components.Length + places.Length + EntriesPerPart - 1) / EntriesPerPart;
        if (parts <= 1) Convert(0, 1, components, places);
        else Parallel.For(0, parts, part => Convert(part, parts, components, places));
        // Filled in the file's order, whichever thread converted what.
        for (int i = 0; i < components.Length; i++)
            if (components[i] is { } found) byEntry[OffsetOf(componentEntries[i])] = found;
        for (int i = 0; i < places.Length; i++)
            if (places[i] is { } placed) placements[OffsetOf(transformEntries[i])] = placed;
    }

    private void Convert(int part, int parts, Entry?[] components, Placement?[] places)
    {
        for (int i = components.Length * part / parts, end = components.Length * (part + 1) / parts; i < end; i++)
            components[i] = Component(componentEntries[i]);
        for (int i = places.Length * part / parts, end = places.Length * (part + 1) / parts; i < end; i++)
            places[i] = TreeBuilder.PlainPlacement(transformEntries[i]);
    }

    private void Objects(JsonElement list)
    {
        if (list.ValueKind != JsonValueKind.Array) return;
        foreach (var node in list.EnumerateArray()) Object(node);
    }

    private void Object(JsonElement node)
    {
        if (node.ValueKind != JsonValueKind.Object) return;
        foreach (var member in node.EnumerateObject())
        {
            if (member.NameEquals("components"u8)) Components(member.Value);
            else if (member.NameEquals("transform"u8)) transformEntries.Add(member.Value);
            else if (member.NameEquals("children"u8)) Objects(member.Value);
            else if (member.NameEquals("overrides"u8) && member.Value.ValueKind == JsonValueKind.Object)
                foreach (var inner in member.Value.EnumerateObject()) Object(inner.Value);
        }
    }

    private void Components(JsonElement list)
    {
        if (list.ValueKind != JsonValueKind.Array) return;
        foreach (var entry in list.EnumerateArray())
            if (entry.ValueKind == JsonValueKind.Object) componentEntries.Add(entry);
    }

    private static Entry? Component(JsonElement entry)
    {
        var (kindName, dollar, enabled) = TreeBuilder.KindKeys(entry);
        // A transform entry is the load's to refuse.
        if (kindName.ValueKind != JsonValueKind.String || !TypeIndex.TryKnown(kindName.GetString()!, typeof(Component), out var kind) || kind == typeof(Transform)) return null;
        return ValueReader.Prepare(kind, entry, TreeBuilder.Reserved(dollar)) is { } fields ? new Entry(kind, dollar, enabled, fields) : null;
    }
}
