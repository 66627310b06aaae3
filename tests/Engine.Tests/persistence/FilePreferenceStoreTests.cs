/*
 * Drives FilePreferenceStore against a real folder under the temp path. Values go in through one
 * store and are read back through a second one opened on the same folder, so the assertions see
 * the file and not the first store's memory. xUnit builds a new instance for each test, which
 * gives each its own folder, and Dispose deletes it. Time is passed to Commit by hand, and stepped
 * or inline jobs decide when a write runs. Tests that read warnings create a HeadlessHost before
 * the store, because the messages land in that world's log.
 */
using System.Text;
using Aftermath.Engine;

namespace Engine.Tests.persistence;

public sealed class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. A test may end before anything creates the folder, which is why
    /// Dispose looks for it first.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "aftermath-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private string PrefsFile => Path.Combine(folder, FilePreferenceStore.FileName);

    /// <summary>
    /// Reads an int through a fresh store, so the answer is what the file holds at this moment. A
    /// missing key gives "-", which keeps it apart from a stored 0.
    /// </summary>
    private string OnDisk(string key)
    {
        using var reopened = new FilePreferenceStore(folder);
        return reopened.HasKey(key) ? reopened.GetInt(key).ToString() : "-";
    }

    [Fact]
    public void ValuesSurviveAReopenWithTheirKinds()
    {
        // Neither Save nor Commit is called in this block, so the reopened store finds the values
        // only if disposing writes them.
        using (var store = new FilePreferenceStore(folder))
        {
            store.SetInt("level", 3);
            store.SetFloat("money", 12.5f);
            // JSON numbers cannot express infinity, so this value needs a form of its own in the
            // file.
            store.SetFloat("odd", float.PositiveInfinity);
            store.SetString("save_data", "{\"valid\":false,\"note\":\"é \\\" ☃\"}");
            store.SetString("gone", "x");
            store.DeleteKey("gone");
        }
        using var reopened = new FilePreferenceStore(folder);
        Assert.Equal(3, reopened.GetInt("level"));
        Assert.Equal(12.5f, reopened.GetFloat("money"));
        Assert.Equal(float.PositiveInfinity, reopened.GetFloat("odd"));
        Assert.Equal("{\"valid\":false,\"note\":\"é \\\" ☃\"}", reopened.GetString("save_data"));
        Assert.False(reopened.HasKey("gone"));
        // The key exists but holds a float: asking for an int gives the default 0, not a truncated
        // 12.
        Assert.Equal(0, reopened.GetInt("money"));
        reopened.DeleteAll();
        reopened.Save();
        // The emptied store opens while the previous one is still undisposed, so it proves that
        // Save itself reached the disk.
        using var emptied = new FilePreferenceStore(folder);
        Assert.False(emptied.HasKey("level"));
    }

    [Fact]
    public void TheFileOnlyEverHoldsWhatAFrameEndCommitted()
    {
        // Queued writes wait until RunAll, which lets the test change values between the commit
        // and the write.
        var jobs = new SteppedJobs();
        using var store = new FilePreferenceStore(folder, jobs);
        store.SetInt("money", 1);
        store.Commit(0);
        store.SetInt("upgrade", 1); // the rest of a purchase, in the next frame: not part of the copy being written
        jobs.RunAll();
        // The copy was taken at Commit(0), so it has money but not the upgrade set afterwards,
        // although the write ran later than both.
        Assert.Equal(("1", "-"), (OnDisk("money"), OnDisk("upgrade")));

        store.Commit(0.1); // within half a second of the last copy: no new one yet
        Assert.Equal(0, jobs.Pending);
        store.Commit(0.6);
        jobs.RunAll();
        Assert.Equal("1", OnDisk("upgrade"));

        // Save() in a running world means "with this frame": at its end, without waiting for the half second.
        store.SetInt("money", 2);
        // Save queues nothing by itself. The commit at 0.7 then writes although the last copy, at
        // 0.6, is only 0.1 seconds old.
        store.Save();
        Assert.Equal(0, jobs.Pending);
        store.Commit(0.7);
        jobs.RunAll();
        Assert.Equal("2", OnDisk("money"));
        // Copies committed while a write runs are written after it, newest last.
        store.SetInt("money", 3);
        store.Commit(2);
        store.SetInt("money", 4);
        store.Commit(3);
        // Both commits are past the half second, yet one job is pending: two at once could finish
        // in the wrong order and leave 3 on disk. RunAll must also run the write that follows.
        Assert.Equal(1, jobs.Pending);
        jobs.RunAll();
        Assert.Equal("4", OnDisk("money"));
    }

    // Damage of every kind a reader meets: broken JSON, an empty file, the wrong shape, a value of the wrong kind,
    // a byte that is not UTF-8 in a value and in a key, and an escaped lone surrogate.
    public static TheoryData<byte[]> Damaged()
    {
        // Raw bytes are spliced in because a C# string cannot carry them. 0xFF occurs nowhere in
        // UTF-8, and 0xC3 needs a continuation byte after it, which the closing quote is not.
        byte[] invalidInValue = [.. "{\"strings\":{\"k\":\""u8, 0xFF, .. "\"}}"u8];
        byte[] invalidInKey = [.. "{\"strings\":{\""u8, 0xC3, .. "\":\"v\"}}"u8];
        return new TheoryData<byte[]>(
            Encoding.UTF8.GetBytes("{ \"ints\": { \"level\": 3 "),
            Array.Empty<byte>(),
            Encoding.UTF8.GetBytes("[1, 2]"),
            Encoding.UTF8.GetBytes("{ \"ints\": { \"level\": \"three\" } }"),
            invalidInValue,
            invalidInKey,
            Encoding.UTF8.GetBytes("{\"strings\":{\"k\":\"\\ud800\"}}"));
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void AnUnreadableFileIsKeptAsideByteForByteWithAWarningAndTheDefaultsAreUsed(byte[] damaged)
    {
        using var host = new HeadlessHost(new WorldOptions { Log = new MemoryLogSink() });
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(PrefsFile, damaged);
        // Takes the first aside name, so the store has to move on to number 2 instead of
        // overwriting earlier evidence.
        File.WriteAllText(PrefsFile + ".corrupt-1", "an earlier damaged file");
        using var store = new FilePreferenceStore(folder);
        Assert.False(store.HasKey("level"));
        var aside = PrefsFile + ".corrupt-2";
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Equal("an earlier damaged file", File.ReadAllText(PrefsFile + ".corrupt-1"));
        var log = (MemoryLogSink)host.World.Log;
        Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Message.Contains(aside));
        // A failed load must leave the store usable: this value reaches a new file at the old
        // path.
        store.SetInt("level", 1);
        store.Save();
        Assert.Equal("1", OnDisk("level"));
    }

    [Fact]
    public void ALeftoverTemporaryFileNeverReplacesTheRealOne()
    {
        using (var store = new FilePreferenceStore(folder))
        {
            store.SetInt("level", 4);
            store.Save();
        }
        // The content is valid and would load as level 99, so only its name keeps it from being
        // taken for the real file.
        File.WriteAllText(PrefsFile + ".tmp", "{ \"ints\": { \"level\": 99 } }");
        using (var store = new FilePreferenceStore(folder))
        {
            Assert.Equal(4, store.GetInt("level"));
            // This change makes the dispose write, which has to cope with the leftover and leave
            // no temporary file behind.
            store.SetInt("xp", 1);
        }
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        using var reopened = new FilePreferenceStore(folder);
        Assert.Equal((4, 1), (reopened.GetInt("level"), reopened.GetInt("xp")));
    }

    /// <summary>A disk that refuses writes while <see cref="Refusal"/> is set.</summary>
    private sealed class RefusingFile : PreferenceFile
    {
        public Exception? Refusal;
        public int Tries;

        /// <summary>
        /// Counts before throwing, so refused attempts are included in Tries. With no Refusal set,
        /// the real write runs.
        /// </summary>
        public override void Write(string path, byte[] bytes)
        {
            Tries++;
            if (Refusal is { } e) throw e;
            base.Write(path, bytes);
        }
    }

    [Fact]
    public void AFailedWriteIsRetriedWithNoFurtherChangeAndWarnsOncePerSpellOfFailures()
    {
        var log = new MemoryLogSink();
        using var host = new HeadlessHost(new WorldOptions { Log = log });
        var disk = new RefusingFile { Refusal = new UnauthorizedAccessException("denied") };
        // Inline jobs finish the write inside Commit, so its outcome can be asserted on the next
        // line.
        using var store = new FilePreferenceStore(folder, InlineJobs.Instance, disk);
        store.SetInt("level", 2);
        store.Commit(0);
        Assert.Equal("the data folder does not allow writing", store.WriteProblem);
        store.SetInt("level", 3);
        store.Commit(1); // a newer copy is taken, but the next try waits for the retry interval
        Assert.Equal(1, disk.Tries);
        store.Commit(2.5);
        Assert.Equal(2, disk.Tries);
        Assert.Single(log.Lines, l => l.Type == LogType.Warning);

        disk.Refusal = null;
        // The file must receive 3, the newest copy, and not the 2 whose write failed first.
        store.Commit(5); // nothing changed since: the retry alone brings the file up to date
        Assert.Null(store.WriteProblem);
        Assert.Equal("3", OnDisk("level"));
        Assert.Contains(log.Lines, l => l.Message.Contains("written to") && l.Message.Contains("again"));

        // The successful write ended the first spell, so this failure warns again, and its
        // different exception gives a different reason.
        disk.Refusal = new IOException("No space left on device", 28);
        store.SetInt("level", 4);
        store.Commit(6);
        Assert.Equal("the disk is full", store.WriteProblem);
        Assert.Equal(2, log.Lines.Count(l => l.Type == LogType.Warning)); // a new spell, a new line
        Assert.Equal("3", OnDisk("level"));
    }

    [Fact]
    public void AFullDiskIsNamedAndTheFileKeepsItsLastWholeVersion()
    {
        if (!File.Exists("/dev/full")) return; // a disk that is always full exists on Linux only
        using var host = new HeadlessHost(new WorldOptions { Log = new MemoryLogSink() });
        using (var first = new FilePreferenceStore(folder)) first.SetInt("level", 1);
        using var store = new FilePreferenceStore(folder);
        // Writing to the temporary path now runs into the full device through the link, before the
        // real file can be replaced. The folder exists because the first store wrote level 1 when
        // it was disposed.
        File.CreateSymbolicLink(PrefsFile + ".tmp", "/dev/full");
        store.SetInt("level", 2);
        store.Commit(0);
        Assert.Equal("the disk is full", store.WriteProblem);
        Assert.Equal("1", OnDisk("level"));
    }

    [Fact]
    public void AFileThatCanBeNeitherReadNorMovedAsideIsLeftUntouched()
    {
        using var host = new HeadlessHost(new WorldOptions { Log = new MemoryLogSink() });
        // Makes the preferences path itself a folder with content, so it cannot be opened as a
        // file.
        Directory.CreateDirectory(Path.Combine(PrefsFile, "inside"));
        File.WriteAllText(Path.Combine(PrefsFile, "inside", "keep.txt"), "mine");
        using (var store = new FilePreferenceStore(folder))
        {
            Assert.False(store.CanWrite);
            Assert.Contains("is a folder", store.LoadWarning);
            Assert.Equal("the preferences file can be neither read nor replaced", store.WriteProblem);
            // With writing ruled out, these calls must not throw, and the value lives on in memory
            // only.
            store.SetInt("level", 1);
            store.Commit(0);
            store.Save();
            Assert.Equal(1, store.GetInt("level"));
        }
        Assert.Equal("mine", File.ReadAllText(Path.Combine(PrefsFile, "inside", "keep.txt")));
        // GetFiles looks at the top level only, so this rules out a temporary or aside file next
        // to the folder.
        Assert.Empty(Directory.GetFiles(folder));
        Assert.Single(((MemoryLogSink)host.World.Log).Lines, l => l.Type == LogType.Warning);
    }
}
