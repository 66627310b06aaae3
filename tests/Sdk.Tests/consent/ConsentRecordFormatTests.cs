/*
 * Pins the stored consent record to the binary layout that .NET's standard binary formatter gives
 * the same class. The tests work from three sides: fixture files are read and rewritten byte for
 * byte, one small record is compared with bytes spelled out by hand, and records of several sizes
 * go through ConsentRecordWriter and back through ConsentRecordReader. Damaged copies of a good
 * fixture must end in InvalidDataException. FixturePath and Record supply the inputs, and other
 * consent tests use FixturePath too.
 */
using System.Text;
using LumoxSDK;

namespace Sdk.Tests.consent;

public class ConsentRecordFormatTests
{
    /// <summary>
    /// The library name is part of the written bytes, so the fixtures can be matched only when the
    /// writer is given this exact string.
    /// </summary>
    private const string LegacyLibrary = "Aftermath.LegacyGame, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// Resolved from the test binaries' folder, so the result does not depend on the working
    /// directory.
    /// </summary>
    internal static string FixturePath(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", "consent", name);

    /// <summary>
    /// Splits the pairs into two parallel lists: values[i] belongs to keys[i]. With no pairs both
    /// lists stay empty, not null.
    /// </summary>
    private static SerializableConsentData Record(string? law, string? status, params (string Key, bool Value)[] modules)
    {
        var data = new SerializableConsentData { applicableLaw = law, consentStatus = status };
        foreach (var (key, value) in modules)
        {
            data.keys.Add(key);
            data.values.Add(value);
        }
        return data;
    }

    /// <summary>
    /// Each record is both what reading must yield and what writing must start from, so the order
    /// of the modules matters as much as their values.
    /// </summary>
    public static TheoryData<string, SerializableConsentData> LegacyFiles => new()
    {
        { "none-optin.save", Record("NONE", "OPTIN", ("Analytics", true), ("AdsMediationModule", true), ("Acquisition", true)) },
        { "gdpr-optout.save", Record("GDPR", "OPTOUT", ("Analytics", false), ("AdsMediationModule", true), ("Acquisition", false)) },
        { "ccpa-unknown-nomodules.save", Record("CCPA", "UNKNOWN") },
    };

    [Theory]
    [MemberData(nameof(LegacyFiles))]
    public void LegacyFilesReadAndAreWrittenByteForByte(string file, SerializableConsentData expected)
    {
        var bytes = File.ReadAllBytes(FixturePath(file));

        var read = ConsentRecordReader.Read(bytes);
        Assert.Equal(expected.applicableLaw, read.applicableLaw);
        Assert.Equal(expected.consentStatus, read.consentStatus);
        Assert.Equal(expected.keys, read.keys);
        Assert.Equal(expected.values, read.values);

        // Given the legacy library name, the writer reproduces the standard formatter's bytes exactly.
        Assert.Equal(bytes, ConsentRecordWriter.Write(expected, LegacyLibrary));
    }

    [Fact]
    public void KnownRecordMatchesTheRecordGrammar()
    {
        // The expected bytes are built without the writer under test, so a mistake in the writer
        // cannot hide in the expectation.
        var g = new GrammarBytes();
        g.Byte(0).Int(1).Int(-1).Int(1).Int(0);                                   // SerializationHeaderRecord, root id 1
        g.Byte(12).Int(2).Str("Lib");                                             // BinaryLibrary 2
        // Member names come first, then one type code per member, then extra type information for
        // the two lists alone, since plain strings need none. The closing 2 is the library id
        // declared just above.
        g.Byte(5).Int(1).Str("SerializableConsentData").Int(4)                    // ClassWithMembersAndTypes
            .Str("applicableLaw").Str("consentStatus").Str("keys").Str("values")
            .Byte(1).Byte(1).Byte(3).Byte(3)                                      // String, String, SystemClass, SystemClass
            .Str(ListOf("System.String")).Str(ListOf("System.Boolean")).Int(2);
        // An empty law is a string object of length zero, which the format keeps apart from a null
        // reference.
        g.Byte(6).Int(3).Str("");                                                 // BinaryObjectString: no law yet
        g.Byte(6).Int(4).Str("UNKNOWN");
        // Both lists are referred to here by id and follow later as objects 5 and 6, so a reader
        // has to resolve references forwards.
        g.Byte(9).Int(5).Byte(9).Int(6);                                          // MemberReference to both lists
        // A list is stored as its private fields: a reference to element array 7, then size 1 and
        // version 1 after one Add.
        g.Byte(4).Int(5).Str(ListOf("System.String")).Int(3)                      // SystemClassWithMembersAndTypes
            .Str("_items").Str("_size").Str("_version").Byte(6).Byte(0).Byte(0).Byte(8).Byte(8)
            .Byte(9).Int(7).Int(1).Int(1);
        g.Byte(4).Int(6).Str(ListOf("System.Boolean")).Int(3)
            .Str("_items").Str("_size").Str("_version").Byte(7).Byte(0).Byte(0).Byte(1).Byte(8).Byte(8)
            .Byte(9).Int(8).Int(1).Int(1);
        // The array has four slots for one entry: "Analytics" plus a run of three nulls makes 4,
        // while _size in the list says that 1 counts.
        g.Byte(17).Int(7).Int(4).Byte(6).Int(9).Str("Analytics").Byte(13).Byte(3); // ArraySingleString, 3 nulls after
        // Booleans have no null run, so the three unused slots are written out as zero bytes.
        g.Byte(15).Int(8).Int(4).Byte(1).Byte(1).Byte(0).Byte(0).Byte(0);         // ArraySinglePrimitive of Boolean
        g.Byte(11);                                                               // MessageEnd

        Assert.Equal(g.ToArray(), ConsentRecordWriter.Write(Record("", "UNKNOWN", ("Analytics", true)), "Lib"));
    }

    private static string ListOf(string element)
        => $"System.Collections.Generic.List`1[[{element}, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(300)]
    public void WrittenRecordsReadBack(int moduleCount)
    {
        // Zero modules covers empty lists, 5 outgrows the four-slot array seen in the grammar
        // test, and 300 is a count that does not fit in one byte.
        var data = Record("GDPR", "OPTOUT");
        for (int i = 0; i < moduleCount; i++)
        {
            // The accented letter takes more bytes than characters in UTF-8, so a length prefix
            // counted in characters would break the reading.
            data.keys.Add("module-é-" + i);
            // True at 0, 3, 6 and so on: the uneven pattern shows up shifted or reordered values.
            data.values.Add(i % 3 == 0);
        }

        var read = ConsentRecordReader.Read(ConsentRecordWriter.Write(data, ConsentRecordWriter.DefaultLibraryName));

        Assert.Equal("GDPR", read.applicableLaw);
        Assert.Equal("OPTOUT", read.consentStatus);
        Assert.Equal(data.keys, read.keys);
        Assert.Equal(data.values, read.values);
    }

    [Fact]
    public void NullStringsReadBackAsNull()
    {
        var read = ConsentRecordReader.Read(ConsentRecordWriter.Write(Record(null, null), "Lib"));
        Assert.Null(read.applicableLaw);
        Assert.Null(read.consentStatus);
    }

    public static TheoryData<string, byte[]> DamagedPayloads()
    {
        // Each edited case below clones these bytes, so one kind of damage does not leak into the
        // next.
        var good = File.ReadAllBytes(FixturePath("gdpr-optout.save"));
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "truncated", good[..(good.Length / 2)] },
            { "one byte short", good[..^1] },
            { "not a record", Encoding.UTF8.GetBytes("{\"applicableLaw\":\"GDPR\"}") },
            { "oversized", new byte[ConsentRecordReader.MaxFileBytes + 1] },
        };
        // Changing one letter of the class name keeps every length intact, so the name itself must
        // cause the refusal.
        var otherClass = (byte[])good.Clone();
        var at = IndexOf(otherClass, "SerializableConsentData");
        otherClass[at] = (byte)'X';
        data.Add("another class", otherClass);

        var bigSize = (byte[])good.Clone();
        // The string list's _size follows the reference to its element array (09 07 00 00 00).
        int sizeAt = IndexOf(bigSize, [9, 7, 0, 0, 0]) + 5;
        // The five bytes of the reference are skipped to reach the four-byte _size, which then
        // claims 1000 entries for a list of three modules.
        BitConverter.GetBytes(1000).CopyTo(bigSize, sizeAt);
        data.Add("size beyond elements", bigSize);

        var cycle = (byte[])good.Clone();
        // The keys member refers back to the record itself instead of its list.
        cycle[IndexOf(cycle, [9, 5, 0, 0, 0]) + 1] = 1;
        data.Add("member refers back to the record", cycle);

        // The length field follows the record type and the four-byte id. The reader must reject
        // int.MaxValue as bad data instead of failing on a huge allocation.
        var hugeArray = (byte[])good.Clone();
        int arrayAt = IndexOf(hugeArray, [17, 7, 0, 0, 0]) + 5;
        BitConverter.GetBytes(int.MaxValue).CopyTo(hugeArray, arrayAt);
        data.Add("array length beyond the file", hugeArray);
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedPayloads))]
    public void DamagedPayloadsAreRefused(string why, byte[] payload)
    {
        // The label only names the case in the test results; the expected exception is the same
        // for each payload.
        Assert.NotNull(why);
        Assert.Throws<InvalidDataException>(() => ConsentRecordReader.Read(payload));
    }

    private static int IndexOf(byte[] haystack, string text) => IndexOf(haystack, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Returns the first match and throws when there is none, so a payload cannot be patched at a
    /// wrong offset unnoticed if a fixture changes.
    /// </summary>
    internal static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= haystack.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        throw new InvalidOperationException("pattern not found");
    }

    /// <summary>
    /// Each call appends to one stream and returns the same object, so a record reads as a chain.
    /// BinaryWriter stores integers with the low byte first, as the format needs.
    /// </summary>
    private sealed class GrammarBytes
    {
        private readonly MemoryStream stream = new();
        private readonly BinaryWriter writer;

        public GrammarBytes() => writer = new BinaryWriter(stream, Encoding.UTF8);

        public GrammarBytes Byte(byte b) { writer.Write(b); return this; }

        public GrammarBytes Int(int i) { writer.Write(i); return this; }

        /// <summary>LengthPrefixedString: 7-bit encoded UTF-8 length, then the bytes.</summary>
        public GrammarBytes Str(string s) { writer.Write(s); return this; }

        /// <summary>
        /// Flushes first, so that nothing the writer may still hold is missing from the copy.
        /// </summary>
        public byte[] ToArray() { writer.Flush(); return stream.ToArray(); }
    }
}
