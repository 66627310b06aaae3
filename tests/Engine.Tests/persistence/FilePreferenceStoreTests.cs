using Aftermath.Engine;

namespace Engine.Tests.persistence;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private static readonly TimeSpan Never = TimeSpan.FromHours(1);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "aftermath-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private string PrefsFile => Path.Combine(folder, FilePreferenceStore.FileName);

    [Fact]
    public void ValuesSurviveAReopenWithTheirKinds()
    {
        using (var store = new FilePreferenceStore(folder, Never))
        {
            store.SetInt("level", 3);
            store.SetFloat("money", 12.5f);
            store.SetFloat("odd", float.PositiveInfinity);
            store.SetString("save_data", "{\"valid\":false,\"note\":\"é \\\" ☃\"}");
            store.SetString("gone", "x");
            store.DeleteKey("gone");
        }
        using var reopened = new FilePreferenceStore(folder, Never);
        Assert.Equal(3, reopened.GetInt("level"));
        Assert.Equal(12.5f, reopened.GetFloat("money"));
        Assert.Equal(float.PositiveInfinity, reopened.GetFloat("odd"));
        Assert.Equal("{\"valid\":false,\"note\":\"é \\\" ☃\"}", reopened.GetString("save_data"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(0, reopened.GetInt("money"));
        reopened.DeleteAll();
        reopened.Save();
        using var emptied = new FilePreferenceStore(folder, Never);
        Assert.False(emptied.HasKey("level"));
    }

    [Fact]
    public void ChangesAreWrittenTogetherOnSaveOrSoonAfterwards()
    {
        using (var store = new FilePreferenceStore(folder, Never))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            Assert.False(File.Exists(PrefsFile));
            store.Save();
            store.Save();
            Assert.Equal(1, store.WriteCount);
        }
        using var soon = new FilePreferenceStore(folder, TimeSpan.FromMilliseconds(10));
        soon.SetInt("c", 3);
        Assert.True(SpinWait.SpinUntil(() => File.ReadAllText(PrefsFile).Contains("\"c\""), TimeSpan.FromSeconds(10)));
    }

    [Theory]
    [InlineData("{ \"ints\": { \"level\": 3 ")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"ints\": { \"level\": \"three\" } }")]
    public void AnUnreadableFileIsKeptAsideWithAWarningAndTheDefaultsAreUsed(string damaged)
    {
        using var host = new HeadlessHost(new WorldOptions { Log = new MemoryLogSink() });
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsFile, damaged);
        File.WriteAllText(PrefsFile + ".corrupt-1", "an earlier damaged file");
        using var store = new FilePreferenceStore(folder, Never);
        Assert.False(store.HasKey("level"));
        var aside = PrefsFile + ".corrupt-2";
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Equal("an earlier damaged file", File.ReadAllText(PrefsFile + ".corrupt-1"));
        var log = (MemoryLogSink)host.World.Log;
        Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Message.Contains(aside));
        store.SetInt("level", 1);
        store.Save();
        using var fresh = new FilePreferenceStore(folder, Never);
        Assert.Equal(1, fresh.GetInt("level"));
    }

    [Fact]
    public void ALeftoverTemporaryFileNeverReplacesTheRealOne()
    {
        using (var store = new FilePreferenceStore(folder, Never))
        {
            store.SetInt("level", 4);
            store.Save();
        }
        File.WriteAllText(PrefsFile + ".tmp", "{ \"ints\": { \"level\": 99 } }");
        using (var store = new FilePreferenceStore(folder, Never))
        {
            Assert.Equal(4, store.GetInt("level"));
            store.SetInt("xp", 1);
        }
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        using var reopened = new FilePreferenceStore(folder, Never);
        Assert.Equal((4, 1), (reopened.GetInt("level"), reopened.GetInt("xp")));
    }

    [Fact]
    public void AFailedWriteWarnsOnceKeepsTheValuesAndSucceedsLater()
    {
        using var host = new HeadlessHost(new WorldOptions { Log = new MemoryLogSink() });
        using var store = new FilePreferenceStore(folder, Never);
        Directory.Delete(folder);
        store.SetInt("level", 2);
        store.Save();
        store.SetInt("level", 3);
        store.Save();
        Assert.Equal(3, store.GetInt("level"));
        Assert.Single(((MemoryLogSink)host.World.Log).Lines, l => l.Type == LogType.Warning);
        Directory.CreateDirectory(folder);
        store.Save();
        Assert.Contains("\"level\": 3", File.ReadAllText(PrefsFile));
    }

    [Fact]
    public void TheDataFolderFollowsTheOverrideElseThePlatform()
    {
        Assert.Equal(Path.GetFullPath(folder), DataFolder.Resolve(folder));
        Assert.True(Directory.Exists(folder));
        Assert.EndsWith(DataFolder.AppName, DataFolder.Default());
        Assert.True(Path.IsPathRooted(DataFolder.Default()));
    }
}
