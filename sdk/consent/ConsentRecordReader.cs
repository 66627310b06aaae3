using System.Formats.Nrbf;

namespace LumoxSDK;

/// <summary>
/// Reads the consent file's record with the safe record decoder: the payload is only walked as records and
/// nothing in it is ever turned into a live object of a type it names. Library names, list kind names and
/// list capacities are not relied on; any departure from the record's shape is reported as damage.
/// </summary>
internal static class ConsentRecordReader
{
    /// <summary>Far above any real consent file; a larger one is refused before decoding.</summary>
    public const int MaxFileBytes = 64 * 1024;

    public static SerializableConsentData Read(byte[] payload)
    {
        if (payload.Length == 0) throw new InvalidDataException("the file is empty");
        if (payload.Length > MaxFileBytes) throw new InvalidDataException($"the file holds {payload.Length} bytes, more than {MaxFileBytes}");
        ClassRecord root;
        try
        {
            using var stream = new MemoryStream(payload, writable: false);
            root = NrbfDecoder.DecodeClassRecord(stream, new PayloadOptions(), leaveOpen: false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("the file is not a readable record: " + e.Message, e);
        }
        try
        {
            return FromRecord(root);
        }
        catch (Exception e) when (e is not OutOfMemoryException and not InvalidDataException)
        {
            throw new InvalidDataException("the record does not have the consent record's shape: " + e.Message, e);
        }
    }

    private static SerializableConsentData FromRecord(ClassRecord root)
    {
        if (root.TypeName.Name != nameof(SerializableConsentData))
            throw new InvalidDataException($"the file holds a {root.TypeName.Name}, not a {nameof(SerializableConsentData)}");
        var data = new SerializableConsentData
        {
            applicableLaw = root.GetString(nameof(SerializableConsentData.applicableLaw)),
            consentStatus = root.GetString(nameof(SerializableConsentData.consentStatus)),
        };
        var keys = ListItems<string>(root.GetClassRecord(nameof(SerializableConsentData.keys)));
        foreach (var key in keys) data.keys.Add(key ?? throw new InvalidDataException("a module identifier is null"));
        data.values.AddRange(ListItems<bool>(root.GetClassRecord(nameof(SerializableConsentData.values))));
        return data;
    }

    /// <summary>The used part of a generic list's element array (a missing list reads as empty).</summary>
    private static ArraySegment<T?> ListItems<T>(ClassRecord? list)
    {
        if (list is null) return ArraySegment<T?>.Empty;
        int size = list.GetInt32("_size");
        var itemsRecord = list.GetArrayRecord("_items");
        if (itemsRecord is null)
        {
            if (size != 0) throw new InvalidDataException("a list without elements claims a size");
            return ArraySegment<T?>.Empty;
        }
        if (itemsRecord is not SZArrayRecord<T> items) throw new InvalidDataException($"a list's elements are not {typeof(T).Name} values");
        if (size < 0 || size > items.Length) throw new InvalidDataException($"a list claims {size} of {items.Length} elements");
        return new ArraySegment<T?>(items.GetArray(), 0, size);
    }
}
