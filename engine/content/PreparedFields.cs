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
/// and its messages. Kinds are those the process has met already; an entry naming another is left to the load. The
/// entries are found first and converted in parts after, each part used as soon as it is done: an entry whose part is
/// not done yet is read by the load too.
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
    // Found by the walk in the file's order, so each list's offsets ascend; converted in parts afterwards.
    private readonly List<JsonElement> componentEntries = new();
    private readonly List<JsonElement> transformEntries = new();
    private long[] componentOffsets = [];
    private long[] transformOffsets = [];
    private Entry?[] components = [];
    private Placement?[] places = [];
    // A part covers the same share of both lists, so about the same stretch of the file. Each is readable as soon as
    // it is done: a town's load begins setting the file's first objects while its last ones are still being converted.
    private bool[] partDone = [];
    private int partsClaimed;
    // Where each list's last lookup found its entry: a hint, checked before it is used.
    private int componentLooked = -1, transformLooked = -1;

    /// <summary>Entries worth a thread of their own; a template's file is mostly converted by the thread that read it.</summary>
    private const int EntriesPerPart = 256;

    private PreparedFields(JsonElement root) => this.root = root;

    /// <summary>Nothing prepared: the load reads every value.</summary>
    public static readonly PreparedFields None = new(default);

    /// <summary>
    /// Finds every component and transform entry of a scene file's objects, their children and their overrides; they
    /// are converted by <see cref="Convert"/>.
    /// </summary>
    public static PreparedFields Of(JsonDocument document) => Walked(document, static (prepared, root) =>
    {
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("objects", out var objects)) prepared.Objects(objects);
    });

    /// <summary>Finds every component and transform entry of a template file's object, its children and their overrides.</summary>
    public static PreparedFields OfTemplate(JsonDocument document) => Walked(document, static (prepared, root) => prepared.Object(root));

    /// <summary>A walk that fails for any reason prepares nothing: the load reads every value, as it always did.</summary>
    private static PreparedFields Walked(JsonDocument document, Action<PreparedFields, JsonElement> walk)
    {
        try
        {
            var prepared = new PreparedFields(document.RootElement);
            walk(prepared, document.RootElement);
            prepared.MakeParts();
            return prepared;
        }
        catch (Exception)
        {
            return None;
        }
    }

    /// <summary>Makes room for what the walk found to be converted, and splits it into parts.</summary>
    private void MakeParts()
    {
        componentOffsets = OffsetsOf(componentEntries);
        transformOffsets = OffsetsOf(transformEntries);
        components = new Entry?[componentEntries.Count];
        places = new Placement?[transformEntries.Count];
        partDone = new bool[(components.Length + places.Length + EntriesPerPart - 1) / EntriesPerPart];
    }

    /// <summary>The entry's members in order, for a component of <paramref name="kind"/>; null when the load reads it itself.</summary>
    public Field[]? For(Type kind, JsonElement entry) => TryEntry(entry, out var found) && found.Kind == kind ? found.Fields : null;

    /// <summary>The component entry as its conversion read it, when it has: its kind and the keys that are not fields.</summary>
    public bool TryEntry(JsonElement entry, out Entry found)
    {
        found = default;
        if (!Converted(componentOffsets, ref componentLooked, entry, out int i) || components[i] is not { } converted) return false;
        found = converted;
        return true;
    }

    /// <summary>The transform entry's values, when they have been converted and every one of them is plain and within its bounds.</summary>
    public bool TryPlacement(JsonElement transform, out Placement placement)
    {
        placement = default;
        if (!Converted(transformOffsets, ref transformLooked, transform, out int i) || places[i] is not { } converted) return false;
        placement = converted;
        return true;
    }

    /// <summary>
    /// Converts every part no thread has taken yet, on several threads for a large file; a part another thread has taken
    /// is left to it. Any thread may call it, as often as it likes.
    /// </summary>
    public void Convert()
    {
        int parts = partDone.Length;
        if (Volatile.Read(ref partsClaimed) >= parts) return;
        if (parts == 1) ConvertNextPart();
        else Parallel.For(0, parts, _ => ConvertNextPart());
    }

    /// <summary>
    /// Converts the first part no thread has taken yet, if one is left: parts are taken in the file's order, so those
    /// its load sets first are done first.
    /// </summary>
    internal void ConvertNextPart()
    {
        int parts = partDone.Length, part = Interlocked.Increment(ref partsClaimed) - 1;
        if (part >= parts) return;
        try
        {
            for (int i = components.Length * part / parts, end = components.Length * (part + 1) / parts; i < end; i++)
                components[i] = Component(componentEntries[i]);
            for (int i = places.Length * part / parts, end = places.Length * (part + 1) / parts; i < end; i++)
                places[i] = TreeBuilder.PlainPlacement(transformEntries[i]);
        }
        catch (Exception)
        {
            // What the part had not converted is read by the load, as it always was.
        }
        // Publishes the part's values to the load's thread.
        Volatile.Write(ref partDone[part], true);
    }

    /// <summary>Whether the walk found the entry and its part is converted, and its place in its list.</summary>
    private bool Converted(long[] offsets, ref int looked, JsonElement entry, out int index)
    {
        long offset = OffsetOf(entry);
        // A load asks in about the file's order, so the entry after the one it asked for last is tried first.
        index = looked + 1;
        if ((uint)index >= (uint)offsets.Length || offsets[index] != offset)
        {
            index = offsets.Length == 0 ? -1 : Array.BinarySearch(offsets, offset);
            if (index < 0) return false;
        }
        looked = index;
        // The part whose share of the list holds the index: the one with parts * index < (part + 1) * length.
        int parts = partDone.Length, part = ((index + 1) * parts - 1) / offsets.Length;
        return Volatile.Read(ref partDone[part]);
    }

    private long[] OffsetsOf(List<JsonElement> entries)
    {
        var offsets = new long[entries.Count];
        for (int i = 0; i < offsets.Length; i++) offsets[i] = OffsetOf(entries[i]);
        return offsets;
    }

    // Entries are known by where their text starts in the file, which both threads see alike.
    private long OffsetOf(JsonElement entry)
        => Unsafe.ByteOffset(ref MemoryMarshal.GetReference(JsonMarshal.GetRawUtf8Value(root)), ref MemoryMarshal.GetReference(JsonMarshal.GetRawUtf8Value(entry)));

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
