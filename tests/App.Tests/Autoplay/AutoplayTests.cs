using System.Text.Json;
using Aftermath.App.Autoplay;
using Aftermath.Engine;
using IdleFramework;
using Object = Aftermath.Engine.Object;

namespace App.Tests.Autoplay;

public class AutoplayTests
{
    private const int LevelCount = 3;

    private static HeadlessHost Start(IPreferenceStore prefs, string? dataDir = null)
    {
        var host = new HeadlessHost(new WorldOptions { Preferences = prefs, Log = new MemoryLogSink(), DataPath = dataDir, RethrowHookExceptions = true });
        new CodeLevels(LevelCount).AttachTo(host.World);
        return host;
    }

    [Fact]
    public void AutoplayPlaysEveryLevelFromItsStartToTheLoadingOfTheNextBuyingTheCheapestAffordableUpgrade()
    {
        using var host = Start(new MemoryPreferenceStore());
        var autoplayer = Autoplayer.Attach(host.World, new BuyCheapest());
        var shelf = new UpgradeShelf();
        int notCheapest = 0, rewards = 0;
        autoplayer.Bought += (bought, price) =>
        {
            // What the player saw this frame: nothing cheaper was on offer.
            shelf.Clear();
            foreach (var b in Object.FindObjectsOfType<UpgradeButton>()) shelf.Offer(b);
            for (int i = 0; i < shelf.Count; i++)
                if (shelf.Price(i) < price && !ReferenceEquals(shelf[i], bought)) notCheapest++;
        };
        autoplayer.RewardCollected += _ => rewards++;
        host.LoadScene(1);
        var phases = new List<string>();
        string last = "";
        Assert.True(host.RunUntil(() =>
        {
            string now = $"{SceneManager.GetActiveScene().buildIndex} {GameManager.Instance!.CurrentPhase}";
            if (now != last) phases.Add(last = now);
            return Autoplayer.GameFinished(host.World);
        }, 300_000));

        var expected = Enumerable.Range(1, LevelCount).SelectMany(l => new[] { $"{l} Rescue", $"{l} Clean", $"{l} Rebuild" });
        Assert.Equal(expected, phases);
        Assert.True(autoplayer.Purchases > 5, $"bought {autoplayer.Purchases}");
        Assert.Equal(0, notCheapest);
        var game = IdleManager.Instance!;
        Assert.True(game.level >= 2 && rewards >= game.level - 1, $"level {game.level}, rewards {rewards}");
        Assert.Equal(0f, game.levelUpReward);
    }

    [Fact]
    public void AShownPopupIsClosedOnceFullyShownAndNothingIsBoughtBehindIt()
    {
        using var host = Start(new MemoryPreferenceStore());
        var autoplayer = Autoplayer.Attach(host.World, new BuyCheapest());
        host.LoadScene(1);
        host.Step();
        var game = IdleManager.Instance!;
        var popup = Object.FindObjectOfType<LevelUpPopup>(includeInactive: true)!;
        game.levelUpReward = 500f;
        game.AddMoney(1000f);
        popup.Show();
        host.Step();
        Assert.True(popup.overlay!.activeSelf);
        Assert.Equal(0, autoplayer.Purchases);
        Assert.True(host.RunUntil(() => !popup.overlay.activeSelf, 120));
        Assert.Equal(0f, game.levelUpReward);
        host.Step(2);
        Assert.True(autoplayer.Purchases > 0);
    }

    [Fact]
    public void QuittingInTheMiddleOfLevel2AndRestartingComesBackToTheSameState()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "aftermath-restart-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            Dictionary<string, int> upgrades;
            string[] remaining;
            float money, xp;
            int level;
            using (var prefs = new FilePreferenceStore(dataDir))
            using (var host = Start(prefs, dataDir))
            {
                Autoplayer.Attach(host.World, new BuyCheapest());
                host.LoadScene(1);
                Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 2 && SavedIds(prefs).Length >= 2, 200_000));
                // Quit right after a save has been written: that record is what the restart finds.
                Assert.True(StepUntilSaved(host, prefs));
                var saved = SavedIds(prefs);
                var alive = Object.FindObjectsOfType<InjuredCharacter>().Select(Id).ToArray();
                remaining = alive.Except(saved).Order().ToArray();
                Assert.NotEmpty(remaining);
                Assert.Equal(GameManager.Phase.Rescue, GameManager.Instance!.CurrentPhase);
                upgrades = Object.FindObjectsOfType<UpgradeController>().ToDictionary(u => u.prefix!, u => u.level);
                Assert.Contains(upgrades.Values, l => l > 0);
                money = prefs.GetFloat("player_money");
                xp = prefs.GetFloat("player_xp");
                level = IdleManager.Instance!.level;
            }

            using (var prefs = new FilePreferenceStore(dataDir))
            using (var host = Start(prefs, dataDir))
            {
                host.LoadScene(prefs.GetInt("current_scene"));
                host.Step();
                Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
                var game = IdleManager.Instance!;
                Assert.Equal((money, xp, level), (game.money, game.xp, game.level));
                Assert.Equal(upgrades, Object.FindObjectsOfType<UpgradeController>().ToDictionary(u => u.prefix!, u => u.level));
                Assert.Equal(remaining, Object.FindObjectsOfType<InjuredCharacter>().Select(Id).Order().ToArray());
                Assert.Equal(GameManager.Phase.Rescue, GameManager.Instance!.CurrentPhase);

                Autoplayer.Attach(host.World, new BuyCheapest());
                Assert.True(host.RunUntil(() => Autoplayer.GameFinished(host.World), 200_000));
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static string Id(InjuredCharacter person) => person.GetComponent<Entity>()!.Id;

    private static string[] SavedIds(IPreferenceStore prefs)
    {
        if (!prefs.HasKey("save_data")) return [];
        using var doc = JsonDocument.Parse(prefs.GetString("save_data"));
        if (!doc.RootElement.GetProperty("levels").TryGetProperty("2", out var level)) return [];
        return level.GetProperty("entities").EnumerateArray()
            .Where(e => e.GetProperty("destroyed").GetBoolean())
            .Select(e => e.GetProperty("id").GetString()!).ToArray();
    }

    // Background saves need real time to finish; the next frame after a finished save is the moment to quit.
    private static bool StepUntilSaved(HeadlessHost host, IPreferenceStore prefs)
    {
        string before = prefs.GetString("save_data");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            host.Step();
            var save = SaveManager.Instance;
            if (save != null && !save.IsSaving && prefs.GetString("save_data") != before) return true;
            Thread.Sleep(1);
        }
        return false;
    }
}
