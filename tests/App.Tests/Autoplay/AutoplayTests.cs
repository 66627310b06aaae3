/*
 * Plays whole games without a window to test the autoplayer and the save system together. Start
 * makes a host for one of the test builds, and each test then attaches an autoplayer that buys the
 * cheapest upgrade and steps frames until a condition holds. The restart test runs two hosts one
 * after the other on the same data folder, and uses the helpers at the end to compare live objects
 * with the JSON save record.
 */
using System.Text.Json;
using Aftermath.App.Autoplay;
using Aftermath.Engine;
using IdleFramework;
using Object = Aftermath.Engine.Object;

namespace App.Tests.Autoplay;

public class AutoplayTests
{
    /// <summary>
    /// Loads no scene, so a test can first attach an autoplayer or choose the scene from the
    /// preferences.
    /// </summary>
    private static HeadlessHost Start(string build, IPreferenceStore prefs, string? dataDir = null)
    {
        var host = new HeadlessHost(new WorldOptions { Preferences = prefs, Log = new MemoryLogSink(), DataPath = dataDir });
        TestBuilds.Attach(build, host.World);
        return host;
    }

    public static IEnumerable<object[]> Builds() => TestBuilds.All();

    [Theory]
    [MemberData(nameof(Builds))]
    public void AutoplayPlaysEveryLevelFromItsStartToTheLoadingOfTheNextBuyingTheCheapestAffordableUpgrade(string build)
    {
        using var host = Start(build, new MemoryPreferenceStore());
        var autoplayer = Autoplayer.Attach(host.World, new BuyCheapest());
        var shelf = new UpgradeShelf();
        int notCheapest = 0, rewards = 0;
        autoplayer.Bought += (bought, price) =>
        {
            // What the player saw this frame: nothing cheaper was on offer.
            shelf.Clear();
            foreach (var b in Object.FindObjectsOfType<UpgradeButton>()) shelf.Offer(b);
            // Equal prices are fine: with 10 paid, another button at 10 passes and one at 9 counts
            // as a miss. The bought button is left out by reference.
            for (int i = 0; i < shelf.Count; i++)
                if (shelf.Price(i) < price && !ReferenceEquals(shelf[i], bought)) notCheapest++;
        };
        autoplayer.RewardCollected += _ => rewards++;
        host.LoadScene(1);
        var phases = new List<string>();
        string last = "";
        bool buttons = false, popup = false;
        // The condition also records the run: an entry is added only when scene or phase differs
        // from the last one, so a phase lasting many frames appears once.
        Assert.True(host.RunUntil(() =>
        {
            string now = $"{SceneManager.GetActiveScene().buildIndex} {GameManager.Instance!.CurrentPhase}";
            if (now != last)
            {
                phases.Add(last = now);
                // Once true, these stay true. Inactive objects count, because a popup that is
                // closed at this moment still belongs to the build.
                buttons |= Object.FindObjectOfType<UpgradeButton>(includeInactive: true) != null;
                popup |= Object.FindObjectOfType<LevelUpPopup>(includeInactive: true) != null;
            }
            return Autoplayer.GameFinished(host.World);
        }, 60 * 60 * 60 * 3));

        // Two levels give six entries, from "1 Rescue" to "2 Rebuild"; the equality also rules out
        // a skipped, repeated or reordered phase.
        var expected = Enumerable.Range(1, TestBuilds.LevelCount(build)).SelectMany(l => new[] { $"{l} Rescue", $"{l} Clean", $"{l} Rebuild" });
        Assert.Equal(expected, phases);
        // Levels whose interface is not wired yet still play to the end, buying nothing.
        Assert.True(!buttons || autoplayer.Purchases > 5, $"bought {autoplayer.Purchases}");
        Assert.Equal(0, notCheapest);
        var game = IdleManager.Instance!;
        Assert.True(game.level >= 2, $"level {game.level}");
        // Without a popup in the build there is no level-up reward to check.
        if (!popup) return;
        // Each level gained has to bring a collected reward: at level 5, at least four.
        Assert.True(rewards >= game.level - 1, $"level {game.level}, rewards {rewards}");
        Assert.Equal(0f, game.levelUpReward);
    }

    [Fact]
    public void AShownPopupIsClosedOnceFullyShownAndNothingIsBoughtBehindIt()
    {
        using var host = Start(TestBuilds.Code, new MemoryPreferenceStore());
        var autoplayer = Autoplayer.Attach(host.World, new BuyCheapest());
        host.LoadScene(1);
        host.Step();
        var game = IdleManager.Instance!;
        var popup = Object.FindObjectOfType<LevelUpPopup>(includeInactive: true)!;
        game.levelUpReward = 500f;
        // Money is there before the popup opens, so the zero purchases below come from the popup
        // and not from an empty purse.
        game.AddMoney(1000f);
        popup.Show();
        host.Step();
        Assert.True(popup.overlay!.activeSelf);
        Assert.Equal(0, autoplayer.Purchases);
        // Allows 120 frames, two seconds at 60 frames a second, for the popup to appear fully and
        // be closed.
        Assert.True(host.RunUntil(() => !popup.overlay.activeSelf, 120));
        // The reward going from 500 to 0 shows that closing the popup also collected it.
        Assert.Equal(0f, game.levelUpReward);
        host.Step(2);
        Assert.True(autoplayer.Purchases > 0);
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void QuittingInTheMiddleOfLevel2AndRestartingComesBackToTheSameState(string build)
    {
        // The random part of the name keeps test runs that overlap from sharing a save.
        string dataDir = Path.Combine(Path.GetTempPath(), "aftermath-restart-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            Dictionary<string, int> upgrades;
            string[] remaining;
            float money, xp;
            int level;
            GameManager.Phase phase;
            // Host and store are both disposed at the end of this block, host first, so the second
            // half can know only what reached the disk.
            using (var prefs = new FilePreferenceStore(dataDir))
            using (var host = Start(build, prefs, dataDir))
            {
                Autoplayer.Attach(host.World, new BuyCheapest());
                host.LoadScene(1);
                // Waits for level 2 with at least three entities saved as destroyed, so that the
                // restart has something to leave out. The limit is two hours at 60 frames a
                // second.
                Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 2 && SavedIds(prefs, 2).Length >= 3, 60 * 60 * 60 * 2));
                // Quit right after a save has been written: that record is what the restart finds.
                Assert.True(StepUntilSaved(host, prefs));
                // An entity saved as destroyed may still be in the scene, and the restart will not
                // bring it back, so its ID is taken out. Sorting makes the later comparison
                // independent of search order.
                remaining = LiveEntities().Except(SavedIds(prefs, 2)).Order().ToArray();
                Assert.NotEmpty(remaining);
                phase = GameManager.Instance!.CurrentPhase;
                Assert.NotEqual(GameManager.Phase.Rebuild, phase);
                upgrades = Upgrades();
                // Builds without upgrade buttons cannot buy, so only the others must show a level
                // above zero.
                if (Object.FindObjectOfType<UpgradeButton>(includeInactive: true) != null) Assert.Contains(upgrades.Values, l => l > 0);
                var game = IdleManager.Instance!;
                // Money and experience are read from the store because the live values can have
                // moved on since the save.
                money = prefs.GetFloat(game.prefix + "_money");
                xp = prefs.GetFloat(game.prefix + "_xp");
                level = game.level;
            }

            using (var prefs = new FilePreferenceStore(dataDir))
            using (var host = Start(build, prefs, dataDir))
            {
                // The scene comes from the saved preference, so this also tests that the game
                // stored where the player was.
                host.LoadScene(prefs.GetInt("current_scene"));
                Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
                var game = IdleManager.Instance!;
                Assert.Equal((money, xp, level), (game.money, game.xp, game.level));
                // A phase whose every entity was used up ends in its first frames.
                host.Step(3);
                Assert.Equal(phase, GameManager.Instance!.CurrentPhase);
                Assert.Equal(upgrades, Upgrades());
                Assert.Equal(remaining, LiveEntities().Order().ToArray());

                // Attached only after the comparisons, since a purchase would change the money and
                // upgrade levels being compared. The restored game must then still play to its
                // end.
                Autoplayer.Attach(host.World, new BuyCheapest());
                Assert.True(host.RunUntil(() => Autoplayer.GameFinished(host.World), 60 * 60 * 60 * 2));
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static string[] LiveEntities() => Object.FindObjectsOfType<Entity>().Select(e => e.Id).ToArray();

    /// <summary>
    /// Keyed by prefix, or by object name where the prefix is null; if two controllers share a key,
    /// the later one wins.
    /// </summary>
    private static Dictionary<string, int> Upgrades()
    {
        var levels = new Dictionary<string, int>();
        foreach (var u in Object.FindObjectsOfType<UpgradeController>(includeInactive: true)) levels[u.prefix ?? u.name] = u.level;
        return levels;
    }

    /// <summary>
    /// Reads levels, then the level number, then entities from the save and returns the IDs marked
    /// destroyed. With no save yet, or no record for that level, the result is empty, so it can be
    /// polled from the start.
    /// </summary>
    private static string[] SavedIds(IPreferenceStore prefs, int level)
    {
        if (!prefs.HasKey("save_data")) return [];
        using var doc = JsonDocument.Parse(prefs.GetString("save_data"));
        if (!doc.RootElement.GetProperty("levels").TryGetProperty(level.ToString(System.Globalization.CultureInfo.InvariantCulture), out var record)) return [];
        return record.GetProperty("entities").EnumerateArray()
            .Where(e => e.GetProperty("destroyed").GetBoolean())
            .Select(e => e.GetProperty("id").GetString()!).ToArray();
    }

    // The next frame after a finished save is the moment to quit.
    private static bool StepUntilSaved(HeadlessHost host, IPreferenceStore prefs)
    {
        // A save counts only if its text differs from this one and writing has ended; the result
        // is false if that takes longer than 600 frames, about 10 seconds.
        string before = prefs.GetString("save_data");
        return host.RunUntil(() => SaveManager.Instance is { IsSaving: false } && prefs.GetString("save_data") != before, maxFrames: 600);
    }
}
