/*
 * Loads the shipped scenes through ContentStore and checks the build order, the amount of work in
 * each level and the step from a finished level to the next. Scene numbers are build indices:
 * consent is 0, so LoadScene(1) opens Level1. The last test takes its entity ids from one run and
 * feeds them as finished work to a second one through the stored save text.
 */
using Aftermath.Engine;
using IdleFramework;
using Object = Aftermath.Engine.Object;

namespace Game.Tests.content;

/// <summary>The levels as shipped in content/: they load, hold the planned amount of work and play.</summary>
public class ShippedLevelTests
{
    [Fact]
    public void TheBuildIsTheConsentSceneThenTheThreeLevels()
        => Assert.Equal(new[] { "consent", "Level1", "Level2", "Level3" }, new ContentStore().BuildScenes);

    /// <summary>
    /// Each row gives the level, then its injured people, wreckage groups and active effects. These
    /// are exact counts of the content, so a change to a level's contents has to be matched here.
    /// </summary>
    [Theory]
    [InlineData(1, 6, 8, 4)]
    [InlineData(2, 13, 19, 10)]
    [InlineData(3, 15, 25, 12)]
    public void ALevelStartsWithItsInjuredAndWreckageAndItsRescueGetsGoing(int level, int injured, int groups, int effects)
    {
        var prefs = new MemoryPreferenceStore();
        using var host = new HeadlessHost(new WorldOptions { Preferences = prefs, Seed = level });
        ContentStore.Attach(host.World);
        host.LoadScene(level);

        Assert.Equal(level, prefs.GetInt("current_scene"));
        var rescue = Object.FindObjectsOfType<RescueManager>()[0];
        // Cleaning has not begun in the rescue phase, so the search also asks for inactive
        // objects.
        var cleaning = Object.FindObjectsOfType<CleaningManager>(true)[0];
        Assert.Equal(injured, rescue.injuredCharacters.Count);
        Assert.Equal(groups, cleaning.wreckageGroups.Count);
        Assert.All(cleaning.wreckageGroups, g => Assert.InRange(g.Wreckage.Count, 2, 7));
        var looks = cleaning.wreckageGroups.SelectMany(g => g.Wreckage).Select(p => p.GetComponent<MeshRenderer>()!).ToList();
        Assert.True(looks.Select(r => r.primitive).Distinct().Count() >= 3, "pieces of several shapes");
        Assert.True(looks.Select(r => r.color).Distinct().Count() >= 5, "pieces of several colours");
        var ids = Object.FindObjectsOfType<Entity>().Select(e => e.Id).ToList();
        // The id is passed as the message too, so a failure names the one that is not a GUID.
        Assert.All(ids, id => Assert.True(Guid.TryParse(id, out _), id));
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // Each effect lies on a pile: one placed off its wreckage would have removed itself at creation.
        host.Step();
        Assert.Equal(effects, Object.FindObjectsOfType<ActiveFxController>().Count(fx => !fx.destroyed));

        // Twenty seconds in, the crew is out, some are at work and the ambulance has come.
        host.Step(1200);
        Assert.Equal(GameManager.Phase.Rescue, GameManager.Instance!.CurrentPhase);
        Assert.NotEmpty(rescue.rescueCharacters);
        Assert.NotEmpty(rescue.rescueActions);
        Assert.True(rescue.truckAction!.truck!.gameObject.activeSelf);
        Assert.True(IdleManager.Instance!.CurrentMoney > 0f);
    }

    [Fact]
    public void ALevelWhoseWorkIsAllRecordedDoneGoesStraightToTheRebuildAndTheRiseLoadsTheNextLevel()
    {
        List<string> ids;
        using (var first = new HeadlessHost(new WorldOptions { Preferences = new MemoryPreferenceStore() }))
        {
            ContentStore.Attach(first.World);
            first.LoadScene(1);
            ids = Object.FindObjectsOfType<Entity>().Select(e => e.Id).ToList();
        }
        // The second run gets a new store holding only the finished record, so it starts at level
        // 1 with nothing else carried over.
        var prefs = new MemoryPreferenceStore();
        string entities = string.Join(",", ids.Select(id => $$"""{"id":"{{id}}","destroyed":true}"""));
        prefs.SetString("save_data", """{"valid":false,"levels":{"1":{"valid":false,"entities":[""" + entities + "]}}}");
        using var host = new HeadlessHost(new WorldOptions { Preferences = prefs });
        ContentStore.Attach(host.World);
        host.LoadScene(1);

        // With no work left, rescue and cleaning have to pass within ten frames.
        Assert.True(host.RunUntil(() => Object.FindObjectsOfType<RebuildRise>().Length > 0, 10));
        Assert.Equal(GameManager.Phase.Rebuild, GameManager.Instance!.CurrentPhase);
        var rise = Object.FindObjectsOfType<RebuildRise>()[0];
        Assert.False(rise.IsRisen);
        // The rise may take up to 30 seconds, and the next scene has to be active within five
        // seconds after it.
        Assert.True(host.RunUntil(() => rise.IsRisen, 60 * 30));
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 2, 60 * 5));
    }
}
