/*
 * Pins the JSON form of the save record and what its levels do with destroyed entities. Tests go
 * through JsonUtils in both directions and compare whole strings, so member order and defaults
 * count as part of the format. Tests that mark or query entities open a HeadlessHost before
 * building one, while those that handle text alone need no world.
 */
using Aftermath.Engine;
using IdleFramework;

namespace Game.Tests.flow;

public class SaveRecordTests
{
    /// <summary>
    /// Contains lower-case letters, so its upper-case form is a different string; the exact
    /// comparison of ids is tested with that.
    /// </summary>
    private const string IdA = "0f8fad5b-d9cb-469f-a165-70867728950e";
    private const string IdB = "7c9e6679-7425-40de-944b-e07fc1f90ae7";

    private static Entity NewEntity(string id) => Designer.Add<Entity>("entity", e => e.Set("id", id));

    [Fact]
    public void WritesTheRecordInItsExactForm()
    {
        using var host = new HeadlessHost();
        var data = new SaveData();
        Assert.Equal("""{"valid":false,"levels":{}}""", JsonUtils.ToJson(data));

        data.levels[1] = new SaveLevelData();
        data.levels[2] = new SaveLevelData();
        data.levels[2].SetEntityDestroyed(NewEntity(IdA));
        data.levels[2].SetEntityDestroyed(NewEntity(IdB));
        // Level 1 has no destroyed entity and is still written, with an empty list. Integer level
        // keys become JSON strings, and entities appear in the order they were marked.
        Assert.Equal(
            "{\"valid\":false,\"levels\":{\"1\":{\"valid\":false,\"entities\":[]},\"2\":{\"valid\":false,\"entities\":[" +
            $"{{\"id\":\"{IdA}\",\"destroyed\":true}},{{\"id\":\"{IdB}\",\"destroyed\":true}}]}}}}}}",
            JsonUtils.ToJson(data));
    }

    [Fact]
    public void TheReservedFlagsAreWrittenAsFalseWhateverWasRead()
    {
        var data = JsonUtils.FromJson<SaveData>("""{"valid":true,"levels":{"1":{"valid":true,"entities":[]}}}""")!;
        Assert.Equal("""{"valid":false,"levels":{"1":{"valid":false,"entities":[]}}}""", JsonUtils.ToJson(data));
    }

    [Theory]
    [InlineData("""{}""", 0)]
    [InlineData("""{"valid":true,"extra":[1,{"a":2}]}""", 0)]
    [InlineData("""{"levels":{"3":{}}}""", 1)]
    [InlineData("""{"levels":{"3":null,"4":{"entities":null}}}""", 2)]
    [InlineData("""{"levels":{"3":{"entities":[null,{"destroyed":true},{"id":"x","unknown":1}]}}}""", 1)]
    public void ReadsAnyTextOfTheShapeWithMissingMembersDefaulted(string text, int levelCount)
    {
        var data = JsonUtils.FromJson<SaveData>(text)!;
        // Counts the entries of levels, so in the fourth case the null level 3 still counts beside
        // level 4. The loop below dereferences levels and entities, so nulls from the text must be
        // gone or replaced by then.
        Assert.Equal(levelCount, data.levels.Count);
        foreach (var level in data.levels.Values)
        {
            Assert.NotNull(level.entities);
            Assert.All(level.entities, e => Assert.NotNull(e.id));
        }
        Assert.Equal(data.levels.Count, JsonUtils.FromJson<SaveData>(JsonUtils.ToJson(data))!.levels.Count);
    }

    [Fact]
    public void ReadBackRecordKeepsEntitiesAndTheirFlags()
    {
        using var host = new HeadlessHost();
        // Four dollar signs keep the run of three closing braces at the end literal, since a hole
        // then needs four.
        var data = JsonUtils.FromJson<SaveData>(
            $$$$"""{"levels":{"2":{"entities":[{"id":"{{{{IdA}}}}","destroyed":true},{"id":"{{{{IdB}}}}","destroyed":false}]}}}""")!;
        var level = data.levels[2];
        Assert.True(level.IsEntityDestroyed(NewEntity(IdA)));
        Assert.False(level.IsEntityDestroyed(NewEntity(IdB))); // recorded, but not used up
        Assert.False(level.IsEntityDestroyed(NewEntity(IdA.ToUpperInvariant()))); // ids compare exactly

        level.SetEntityDestroyed(NewEntity(IdB)); // an existing record is left as it is
        level.SetEntityDestroyed(NewEntity(IdA));
        Assert.Equal(2, level.entities.Count);
        Assert.False(level.IsEntityDestroyed(NewEntity(IdB)));
    }

    [Fact]
    public void AbsentAndEmptyValuesMapToEachOther()
    {
        Assert.Equal("{}", JsonUtils.ToJson(null));
        // Absent text gives null rather than an empty record, so a caller has to handle it. The
        // text {} written for null reads back as an empty record instead.
        Assert.Null(JsonUtils.FromJson<SaveData>(""));
        Assert.Null(JsonUtils.FromJson<SaveData>(null));
        Assert.Null(JsonUtils.FromJson<SaveData>("null"));
    }

    [Fact]
    public void DeepCopySharesNothingWithTheRecord()
    {
        using var host = new HeadlessHost();
        var data = new SaveData();
        data.levels[1] = new SaveLevelData();
        data.levels[1].SetEntityDestroyed(NewEntity(IdA));
        var copy = data.DeepCopy();

        // The changes hit the entity list, an entity already in it and the level dictionary;
        // sharing at any of these depths would alter the copy's text.
        data.levels[1].SetEntityDestroyed(NewEntity(IdB));
        data.levels[1].entities[0].destroyed = false;
        data.levels[5] = new SaveLevelData();

        Assert.Equal(
            $$$$"""{"valid":false,"levels":{"1":{"valid":false,"entities":[{"id":"{{{{IdA}}}}","destroyed":true}]}}}""",
            JsonUtils.ToJson(copy));
    }
}
