/*
 * Checks that SaveDataStore.Load returns null for missing and unreadable save text alike, but
 * copies only unreadable text to a side key and logs a warning.
 */
using Aftermath.Engine;

namespace Game.Tests.flow;

public class SaveDataStoreTests
{
    /// <summary>
    /// Cut-off JSON, plain text, a level key that is no number, and two values of the wrong type
    /// must each fail the whole load.
    /// </summary>
    [Theory]
    [InlineData("{\"levels\":{\"1\":")]
    [InlineData("not json")]
    [InlineData("""{"levels":{"one":{}}}""")]
    [InlineData("""{"levels":[1,2]}""")]
    [InlineData("""{"valid":"yes"}""")]
    public void UnreadableTextIsKeptAsideAndReported(string stored)
    {
        var prefs = new MemoryPreferenceStore();
        var log = new MemoryLogSink();
        using var host = new HeadlessHost(new WorldOptions { Preferences = prefs, Log = log });
        prefs.SetString("save_data", stored);
        // Occupies the first side key, so the copy has to take the name ending in _2.
        prefs.SetString("save_data_unreadable", "older damage");

        Assert.Null(SaveDataStore.Load());

        Assert.Equal(stored, prefs.GetString("save_data_unreadable_2"));
        Assert.Equal("older damage", prefs.GetString("save_data_unreadable"));
        Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("save_data_unreadable_2"));
    }

    [Fact]
    public void ReadableOrMissingTextSetsNothingAside()
    {
        var prefs = new MemoryPreferenceStore();
        using var host = new HeadlessHost(new WorldOptions { Preferences = prefs });
        Assert.Null(SaveDataStore.Load());
        // A false valid flag does not make text unreadable: level 1 still comes back.
        prefs.SetString("save_data", """{"valid":false,"levels":{"1":{"valid":false,"entities":[]}}}""");
        Assert.Equal([1], SaveDataStore.Load()!.levels.Keys);
        Assert.False(prefs.HasKey("save_data_unreadable"));
    }
}
