/*
 * Loads towns by number and checks that generated ones follow the shipped ones, come out the same
 * in every run, resume from a save and keep an economy worth playing. Attach puts the town scenes
 * on top of the shipped content and has to run on a new host before LoadScene. Where a test spans
 * two sessions, a MemoryPreferenceStore carries the progress from one host to the next, or the
 * save text is written by hand with SaveOf. The checks on TownPlans and TownEconomy need no world.
 */
using Aftermath.Engine;
using Aftermath.Towns;
using Game.Tests.flow;
using IdleFramework;
using Object = Aftermath.Engine.Object;

namespace Game.Tests.content;

/// <summary>The towns after the shipped ones: generated from their number, reached by playing on, saved and resumed.</summary>
public class GeneratedTownTests
{
    private static void Attach(HeadlessHost host) => TownScenes.Attach(ContentStore.Attach(host.World));

    /// <summary>
    /// Builds the save text of one level with each given entity marked destroyed. In this kind of
    /// raw string double braces insert a value and single ones are plain JSON; ids go in unescaped,
    /// so they must hold no quotes or backslashes.
    /// </summary>
    private static string SaveOf(int level, IEnumerable<string> ids)
        => $$"""{"valid":false,"levels":{"{{level}}":{"valid":false,"entities":[""" + string.Join(",", ids.Select(id => $$"""{"id":"{{id}}","destroyed":true}""")) + "]}}}";

    [Fact]
    public void TownFourFollowsTownThreesRebuild()
    {
        List<string> ids;
        // This run only lends the entity ids of town 3. It has a store of its own, so nothing it
        // saves reaches the run under test.
        using (var first = new HeadlessHost(new WorldOptions { Preferences = new MemoryPreferenceStore() }))
        {
            Attach(first);
            first.LoadScene(3);
            ids = Object.FindObjectsOfType<Entity>().Select(e => e.Id).ToList();
        }
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("save_data", SaveOf(3, ids));
        using var host = new HeadlessHost(new WorldOptions { Preferences = prefs });
        Attach(host);
        host.LoadScene(3);

        // At 60 frames a second this allows 40 seconds for the rebuild and the change of scene.
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 4, 60 * 40));
        Assert.Equal("Town4", SceneManager.GetActiveScene().name);
        Assert.Equal(4, prefs.GetInt("current_scene"));
        Assert.Equal(GameManager.Phase.Rescue, GameManager.Instance!.CurrentPhase);
        Assert.NotEmpty(Object.FindObjectsOfType<RescueManager>()[0].injuredCharacters);
    }

    [Fact]
    public void AGeneratedTownHasTheSameLayoutAndIdsInTwoRunsAndTheTownsDiffer()
    {
        // Two separate instances are compared, so the equality cannot come from a text that one
        // instance has kept.
        Assert.Equal(new TownScenes().SceneText(7), new TownScenes().SceneText(7));

        (List<string> Ids, List<System.Numerics.Vector3> Injured) Load(int town)
        {
            using var host = new HeadlessHost(new WorldOptions { Preferences = new MemoryPreferenceStore() });
            Attach(host);
            host.LoadScene(town);
            // ToList copies ids and positions out while the world still exists; the host is
            // disposed when Load returns, and a lazy query would only run after that.
            return (Object.FindObjectsOfType<Entity>().Select(e => e.Id).ToList(),
                Object.FindObjectsOfType<InjuredCharacter>().Select(i => i.transform.position).ToList());
        }
        var once = Load(7);
        var again = Load(7);
        // The lists are compared in order, so the entities must also be found in the same sequence
        // in both runs.
        Assert.Equal(once.Ids, again.Ids);
        Assert.Equal(once.Injured, again.Injured);
        Assert.Equal(once.Ids.Count, once.Ids.Distinct().Count());
        Assert.Empty(once.Ids.Intersect(Load(8).Ids));

        // Never all alike, and never past the ceiling that keeps a town near the largest shipped one.
        var plans = Enumerable.Range(4, 30).Select(TownPlans.For).ToList();
        Assert.True(plans.Select(p => (p.BlocksX, p.BlocksZ, p.Injured, p.Groups, p.Plazas.Length)).Distinct().Count() >= 10);
        Assert.True(plans.Select(p => p.Ground + p.Sky).Distinct().Count() >= 5);
        Assert.All(plans, p => Assert.InRange(p.BlocksX * p.BlocksZ, 16, 30));
        Assert.All(plans, p => Assert.InRange(p.Groups * p.MaxPieces, 80, 210));
    }

    [Fact]
    public void QuittingMidTownFiveAndStartingAgainContinuesThereWithWhatWasDoneStillDone()
    {
        var prefs = new MemoryPreferenceStore();
        List<string> rescued;
        using (var first = new HeadlessHost(new WorldOptions { Preferences = prefs }))
        {
            Attach(first);
            first.LoadScene(5);
            var rescue = Object.FindObjectsOfType<RescueManager>()[0];
            // Up to ten minutes of play are allowed for the first two rescues.
            Assert.True(first.RunUntil(() => rescue.saveData!.entities.Count >= 2, 60 * 600));
            rescued = rescue.saveData!.entities.Select(e => e.id).ToList();
            // The save text is built on a background thread and written at a later tick.
            Assert.True(CodeScenes.StepUntil(first, () => rescued.All(prefs.GetString("save_data").Contains)));
        }
        Assert.Equal(5, prefs.GetInt("current_scene"));

        using var again = new HeadlessHost(new WorldOptions { Preferences = prefs });
        Attach(again);
        again.LoadScene(prefs.GetInt("current_scene"));
        Assert.Equal("Town5", SceneManager.GetActiveScene().name);
        var left = Object.FindObjectsOfType<InjuredCharacter>().Select(i => i.GetComponent<Entity>()!.Id).ToList();
        // Someone must be left, or the comparison on the next line would pass on an empty list.
        Assert.NotEmpty(left);
        Assert.Empty(left.Intersect(rescued));
        Assert.True(IdleManager.Instance!.CurrentMoney > 0f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(11)]
    public void TappingTheTownEverySecondMakesATownAtMostTwiceAsFast(int town)
    {
        using var host = new HeadlessHost(new WorldOptions { Preferences = new MemoryPreferenceStore() });
        Attach(host);
        host.LoadScene(town);
        var idle = IdleManager.Instance!;
        // A tap keeps fast-forward on for the timeout: tapped once a second, that share of each second runs at its speed.
        double speedUp = 1 + (idle.fastForwardSpeedMultiplier - 1) * Math.Min(idle.fastForwardTapTimeout, 1f);
        // The lower bound demands that tapping has some effect at all.
        Assert.InRange(speedUp, 1.01, 2.0);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(15)]
    public void ABuyerHoldingEveryCardAtThePreviousTownsTopStillHasACardToBuy(int town)
    {
        // Every card bought up to the highest top any earlier town offered: all that carrying levels over can give.
        var earlier = Enumerable.Range(1, town - 1).Select(n => TownPlans.For(n).Economy).ToList();
        var prefs = new MemoryPreferenceStore();
        foreach (var (key, top) in new (string, Func<EconomyPlan, int>)[]
        {
            ("rescue_crew", e => e.Rescue.MaxCrewLevel), ("rescue_speed", e => e.Rescue.MaxSpeedLevel), ("rescue_time", e => e.Rescue.MaxTimeLevel),
            ("cleaning_crew", e => e.Cleaning.MaxCrewLevel), ("cleaning_speed", e => e.Cleaning.MaxSpeedLevel), ("cleaning_time", e => e.Cleaning.MaxTimeLevel),
        })
            prefs.SetInt(key + "_level", earlier.Max(top));
        using var host = new HeadlessHost(new WorldOptions { Preferences = prefs });
        Attach(host);
        host.LoadScene(town);

        var upgrades = Object.FindObjectsOfType<UpgradeController>().ToList();
        Assert.Equal(6, upgrades.Count);
        // A level of zero would mean that a stored level was not picked up, and the check for open
        // cards would then prove nothing.
        Assert.All(upgrades, u => Assert.True(u.Level > 0));
        var open = upgrades.Where(u => u.CurrentLevel < u.MaxLevel).ToList();
        Assert.NotEmpty(open);
        // Within reach of a town's earnings (a few thousand coins in these towns), not priced out of the game.
        Assert.All(open, u => Assert.InRange(u.CurrentPrice, 1f, 20_000f));
    }

    [Fact]
    public void RaisedCardsCostWhatTheShippedTopLevelCostAndMoreForEachLevelPastIt()
    {
        var shipped = LevelPlans.RescueUpgrades;
        var raised = TownEconomy.Raise(shipped, 5);
        float ShippedPrice(int level) => shipped.SpeedPrice * MathF.Pow(1f + shipped.PriceGrowth, level);
        float RaisedPrice(int level) => raised.SpeedPrice * MathF.Pow(1f + raised.PriceGrowth, level);
        // A price is the base times (1 + growth) to the power of the level: base 10 and growth 0.5
        // cost 22.5 at level 2. Both curves have to meet at the shipped top level within one
        // percent.
        Assert.Equal(ShippedPrice(shipped.MaxSpeedLevel), RaisedPrice(shipped.MaxSpeedLevel), ShippedPrice(shipped.MaxSpeedLevel) * 0.01f);
        Assert.True(RaisedPrice(shipped.MaxSpeedLevel + 1) > RaisedPrice(shipped.MaxSpeedLevel));
        Assert.Equal(shipped.MaxSpeedLevel + 5, raised.MaxSpeedLevel);

        // The cleaning time stops rising where the magnet's step would be too short to grab a group.
        var cleaning = TownEconomy.Raise(LevelPlans.CleaningUpgrades with { Seconds = 6f }, 30);
        // The duration left after buying each time level must not fall below MagnetSeconds; the
        // 0.001 absorbs float rounding.
        Assert.True(cleaning.Seconds - cleaning.MaxTimeLevel * cleaning.TimeStepSeconds >= TownEconomy.MagnetSeconds - 0.001f);
        Assert.True(cleaning.MaxTimeLevel > LevelPlans.CleaningUpgrades.MaxTimeLevel);
    }
}
