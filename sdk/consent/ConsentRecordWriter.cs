/*
 * Serialises a consent record to a byte array in memory, which the file manager then stores and
 * ConsentRecordReader can decode. Write emits the records strictly front to back, and the private
 * helpers append to the writer it passes them, so call order is the file layout. Objects are tied
 * together by numeric ids: a reference to a list or array is written first, and the record
 * carrying that id follows later. No state is kept between calls.
 */
using System.Text;

namespace LumoxSDK;

/// <summary>
/// Writes a <see cref="SerializableConsentData"/> in the binary formatter's record grammar, record for record
/// as that formatter lays out such an object: the header, the library, the class with its four members,
/// then the two generic lists and their element arrays in the order the formatter queues them, and the end record.
/// </summary>
internal static class ConsentRecordWriter
{
    /// <summary>
    /// Written twice, as the type of the root's keys member and as the class name of the list
    /// record itself, so both places stay identical.
    /// </summary>
    private const string StringListType = "System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";
    private const string BoolListType = "System.Collections.Generic.List`1[[System.Boolean, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    /// <summary>The library the record's class lives in; a formatter that loads the file resolves the class there.</summary>
    public static string DefaultLibraryName => typeof(SerializableConsentData).Assembly.FullName ?? "Aftermath.Sdk";

    public static byte[] Write(SerializableConsentData data, string libraryName)
    {
        // Keys and values pair up by index, and one capacity and one version below serve both
        // lists, so unequal counts are refused before any byte is written.
        if (data.keys.Count != data.values.Count) throw new ArgumentException("keys and values differ in length", nameof(data));
        using var stream = new MemoryStream(1024);
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            // Each id must be unique in the stream. These end at 8, so the key strings take 9 and
            // up: two keys get 9 and 10.
            const int rootId = 1, libraryId = 2, lawId = 3, statusId = 4, keysId = 5, valuesId = 6, keyItemsId = 7, valueItemsId = 8;
            int capacity = ListCapacity(data.keys.Count);
            // A List raises its version by one per Add, so a list filled item by item has a
            // version equal to its count.
            int version = data.keys.Count;

            w.Write((byte)NrbfRecord.SerializedStreamHeader);
            w.Write(rootId);
            w.Write(-1);
            w.Write(1);
            w.Write(0);

            w.Write((byte)NrbfRecord.BinaryLibrary);
            w.Write(libraryId);
            w.Write(libraryName);

            w.Write((byte)NrbfRecord.ClassWithMembersAndTypes);
            w.Write(rootId);
            w.Write(nameof(SerializableConsentData));
            w.Write(4);
            w.Write(nameof(SerializableConsentData.applicableLaw));
            w.Write(nameof(SerializableConsentData.consentStatus));
            w.Write(nameof(SerializableConsentData.keys));
            w.Write(nameof(SerializableConsentData.values));
            // One type byte per member, in the order of the names above. Only the two SystemClass
            // members need more detail, hence exactly two class names follow.
            w.Write((byte)NrbfBinaryType.String);
            w.Write((byte)NrbfBinaryType.String);
            w.Write((byte)NrbfBinaryType.SystemClass);
            w.Write((byte)NrbfBinaryType.SystemClass);
            w.Write(StringListType);
            w.Write(BoolListType);
            w.Write(libraryId);

            // Member values come in the declared order. Strings stand inline here, while the lists
            // are only referenced and written afterwards.
            WriteString(w, lawId, data.applicableLaw);
            WriteString(w, statusId, data.consentStatus);
            WriteReference(w, keysId);
            WriteReference(w, valuesId);

            WriteListHeader(w, keysId, StringListType, NrbfBinaryType.StringArray, null);
            WriteReference(w, keyItemsId);
            w.Write(data.keys.Count);
            w.Write(version);

            WriteListHeader(w, valuesId, BoolListType, NrbfBinaryType.PrimitiveArray, NrbfPrimitive.Boolean);
            WriteReference(w, valueItemsId);
            w.Write(data.values.Count);
            w.Write(version);

            w.Write((byte)NrbfRecord.ArraySingleString);
            w.Write(keyItemsId);
            w.Write(capacity);
            int nextId = valueItemsId + 1;
            foreach (var key in data.keys) WriteString(w, nextId++, key);
            // The array declares capacity slots, so unused ones must be filled too: 5 keys give
            // capacity 8 and 3 nulls.
            WriteNulls(w, capacity - data.keys.Count);

            w.Write((byte)NrbfRecord.ArraySinglePrimitive);
            w.Write(valueItemsId);
            w.Write(capacity);
            w.Write((byte)NrbfPrimitive.Boolean);
            foreach (var value in data.values) w.Write(value);
            // Booleans are raw bytes without null records, so spare slots are padded with false;
            // the reader ignores them because it stops at _size.
            for (int i = data.values.Count; i < capacity; i++) w.Write(false);

            w.Write((byte)NrbfRecord.MessageEnd);
        }
        return stream.ToArray();
    }

    /// <summary>The element array's length after adding <paramref name="count"/> items one by one to an empty list.</summary>
    internal static int ListCapacity(int count)
    {
        if (count == 0) return 0;
        // Doubles from 4: 1 to 4 items give 4, 5 give 8, 9 give 16.
        int capacity = 4;
        while (capacity < count) capacity *= 2;
        return capacity;
    }

    /// <summary>
    /// Writes only the description of the list; the caller must follow it at once with the _items
    /// reference, the size and the version. A primitive is passed only when the elements are
    /// primitives, and its byte must precede those of the two Int32 members.
    /// </summary>
    private static void WriteListHeader(BinaryWriter w, int id, string typeName, NrbfBinaryType itemsType, NrbfPrimitive? primitive)
    {
        w.Write((byte)NrbfRecord.SystemClassWithMembersAndTypes);
        w.Write(id);
        w.Write(typeName);
        w.Write(3);
        w.Write("_items");
        w.Write("_size");
        w.Write("_version");
        w.Write((byte)itemsType);
        w.Write((byte)NrbfBinaryType.Primitive);
        w.Write((byte)NrbfBinaryType.Primitive);
        if (primitive is { } p) w.Write((byte)p);
        w.Write((byte)NrbfPrimitive.Int32);
        w.Write((byte)NrbfPrimitive.Int32);
    }

    private static void WriteString(BinaryWriter w, int id, string? value)
    {
        if (value is null)
        {
            w.Write((byte)NrbfRecord.ObjectNull);
            return;
        }
        w.Write((byte)NrbfRecord.BinaryObjectString);
        w.Write(id);
        w.Write(value);
    }

    private static void WriteReference(BinaryWriter w, int id)
    {
        w.Write((byte)NrbfRecord.MemberReference);
        w.Write(id);
    }

    /// <summary>
    /// Picks the record form by count: 3 keys leave one null, 5 leave three in the byte-sized form,
    /// and 513 leave 511, which needs the int form. A full or empty array writes nothing.
    /// </summary>
    private static void WriteNulls(BinaryWriter w, int count)
    {
        if (count <= 0) return;
        if (count == 1)
        {
            w.Write((byte)NrbfRecord.ObjectNull);
        }
        else if (count < 256)
        {
            w.Write((byte)NrbfRecord.ObjectNullMultiple256);
            w.Write((byte)count);
        }
        else
        {
            w.Write((byte)NrbfRecord.ObjectNullMultiple);
            w.Write(count);
        }
    }
}
