/*
 * Runs an economy from scene files on disk through two headless worlds in turn, to show which
 * state comes back from the preference store. The constructor writes a build list and one scene
 * into a temporary folder, ContentStore is attached to that folder, and LoadScene(0) opens the
 * first listed scene. The first host is disposed before the second is made; the two share the
 * scene files and the preference store.
 */
using Aftermath.Engine;
using IdleFramework;

namespace Game.Tests.idle;

/// <summary>The economy of a level scene file, loaded, played and loaded again with the same preference store.</summary>
public sealed class LevelRestartTests : IDisposable
{
    /// <summary>
    /// References with # go by object name. Each crew level adds 100 percent to the upgrade price
    /// and 1 to the multiplier, so at level 1 the next upgrade costs 20 and the product sells for
    /// 20 * 2 = 40.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Economy", "components": [
            { "type": "IdleManager", "prefix": "game", "levelXp": 50, "levelXpIncrease": 0 } ],
            "children": [ { "name": "Level 1", "components": [ { "type": "LevelController", "overrideLevel": true, "level": 1, "levelXp": 70 } ] } ] },
          { "name": "Crew", "components": [
            { "type": "UpgradeController", "prefix": "crew", "basePrice": 10, "increaseMethod": "Percent", "priceIncrease": 1, "maxLevel": 3 } ] },
          { "name": "Crew Size", "components": [ { "type": "MultiplierController", "upgrade": "#Crew", "multiplierIncrease": 1 } ] },
          { "name": "Rescue", "components": [
            { "type": "ProductController", "id": "rescue", "basePrice": 20, "xp": 50, "priceMultipliers": ["#Crew Size"] } ] }
        ] }
        """;

    /// <summary>
    /// The Guid keeps runs apart, so Dispose deletes just the folder this instance wrote.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "aftermath-restart-" + Guid.NewGuid().ToString("N"));

    public LevelRestartTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": ["level"] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "level.json"), Scene);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static T Find<T>() where T : class => Aftermath.Engine.Object.FindObjectOfType<T>()!;

    [Fact]
    public void MoneyLevelAndBoughtUpgradesContinueAfterARestart()
    {
        var prefs = new MemoryPreferenceStore();
        using (var host = new HeadlessHost(new WorldOptions { Preferences = prefs }))
        {
            ContentStore.Attach(host.World, root);
            host.LoadScene(0);
            var game = IdleManager.Instance!;
            var product = Find<ProductController>();
            game.MakeSale(product); // 20, and 50 experience: level 1
            game.AddLevelUpReward(); // +1000, not written until the next sale
            Find<UpgradeController>().Upgrade(); // pays 10
            // The money is 20 + 1000 - 10 = 1010.
            Assert.Equal((1, 1010f, 40f), (game.CurrentLevel, game.money, product.CurrentPrice));
            game.MakeSale(product); // 40 more, 50 of the overridden 70 experience
            host.Step();
        }

        using var again = new HeadlessHost(new WorldOptions { Preferences = prefs });
        ContentStore.Attach(again.World, root);
        again.LoadScene(0);
        var restarted = IdleManager.Instance!;
        // The money is 1010 + 40 = 1050; the 50 experience stays below the 70 that level 1 needs,
        // so there is no second level-up.
        Assert.Equal((1, 50f, 1050f), (restarted.CurrentLevel, restarted.xp, restarted.money));
        Assert.Equal(70f, restarted.CurrentLevelXp);
        var crew = Find<UpgradeController>();
        Assert.Equal((1, 20f), (crew.level, crew.CurrentPrice));
        // Follows from the restored upgrade level through the multiplier.
        Assert.Equal(40f, Find<ProductController>().CurrentPrice);

        again.LoadScene(0); // loading the level again in the same run keeps the state as well
        Assert.Equal((1, 1050f, 1), (IdleManager.Instance!.CurrentLevel, IdleManager.Instance.money, Find<UpgradeController>().level));
    }
}
