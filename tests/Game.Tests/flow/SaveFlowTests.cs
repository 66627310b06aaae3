/*
 * Plays a small level of sale, upgrade, save and cheat components and checks what they leave in
 * the preference store. BuildLevel creates the level and leaves its Player in a static field;
 * tests queue actions on that player, and host.Step runs them from its Update. Save text passes
 * through background jobs, which SteppedJobs holds until RunAll, so a test decides when it can
 * arrive. The results are read from the store itself or from the snapshots that CommitRecorder
 * takes.
 */
using System.Text.Json;
using Aftermath.Engine;
using IdleFramework;

namespace Game.Tests.flow;

/// <summary>What reaches the disk together: sales and the entities they used up, purchases, scene changes, quits, the cheats reset.</summary>
public class SaveFlowTests
{
    private const float Price = 10f;

    /// <summary>A store that keeps a copy of what each frame-end commit would have put on the disk.</summary>
    private sealed class CommitRecorder : MemoryPreferenceStore
    {
        public readonly List<KeyValuePair<string, PreferenceValue>[]> Commits = new();
        public int Changes;

        public override void Commit(double unscaledTime) => Commits.Add(Snapshot());

        /// <summary>
        /// Reports what the test last put in Problem; null means that writing works.
        /// </summary>
        public override string? WriteProblem => Problem;

        public string? Problem;

        protected override void Changed() => Changes++;
    }

    /// <summary>Sells and uses up an entity in one step, or buys an upgrade, when told to: what crews and buttons do.</summary>
    private sealed class Player : MonoBehaviour
    {
        public ProductController? product;
        public UpgradeController? upgrade;
        public readonly Queue<Action<Player>> plan = new();
        public int sold;

        /// <summary>
        /// Runs at most one queued action per frame, so its changes fall inside the frame whose end
        /// commits them.
        /// </summary>
        protected override void Update()
        {
            if (plan.TryDequeue(out var act)) act(this);
        }

        /// <summary>
        /// The sale and its entity must stay in one call, because the commit test counts each
        /// entity as one paid sale. Ids run piece-0, piece-1 and so on, and sold ends up as the
        /// number of sales.
        /// </summary>
        public void SellOne()
        {
            IdleManager.Instance!.MakeSale(product!);
            var level = SaveManager.Instance!.SavedData.levels[SceneManager.GetActiveScene().buildIndex];
            level.entities.Add(new SaveEntityData { id = "piece-" + sold++, destroyed = true });
        }

        public void Buy() => upgrade!.Upgrade();
    }

    /// <summary>
    /// Replaced each time BuildLevel runs, so it must be read again after a scene change.
    /// </summary>
    private static Player? player;

    private static void BuildLevel(World world)
    {
        new GameObject("idle").AddComponent<IdleManager>();
        new GameObject("tasks").AddComponent<TaskController>();
        var product = new GameObject("bonus").AddComponent<ProductController>();
        product.basePrice = Price;
        product.xp = 0f;
        var upgrade = new GameObject("speed").AddComponent<UpgradeController>();
        upgrade.prefix = "speed";
        upgrade.basePrice = 15f;
        var save = new GameObject("save").AddComponent<SaveManager>();
        save.rescueManager = new GameObject("rescue").AddComponent<RescueManager>();
        save.cleaningManager = new GameObject("cleaning").AddComponent<CleaningManager>();
        var cheats = new GameObject("cheats").AddComponent<CheatsManager>();
        cheats.enabled = true;
        player = new GameObject("player").AddComponent<Player>();
        player.product = product;
        player.upgrade = upgrade;
    }

    private static HeadlessHost Start(IPreferenceStore prefs, IBackgroundJobs? jobs = null)
    {
        var content = new CodeScenes(("start", _ => { }), ("level1", BuildLevel), ("level2", BuildLevel))
            .With("GameSettings", CodeScenes.Settings(cheats: true));
        var host = new HeadlessHost(new WorldOptions { Content = content, Preferences = prefs, BackgroundJobs = jobs ?? InlineJobs.Instance, RethrowHookExceptions = true });
        host.LoadScene(1);
        return host;
    }

    /// <summary>
    /// A key missing from the commit gives an empty pair, hence an empty string here and 0 in the
    /// two number readers below.
    /// </summary>
    private static string Text(KeyValuePair<string, PreferenceValue>[] commit, string key)
        => commit.FirstOrDefault(e => e.Key == key).Value.Text ?? "";

    private static float Float(KeyValuePair<string, PreferenceValue>[] commit, string key)
        => commit.FirstOrDefault(e => e.Key == key).Value.Float;

    private static int Int(KeyValuePair<string, PreferenceValue>[] commit, string key)
        => commit.FirstOrDefault(e => e.Key == key).Value.Int;

    /// <summary>
    /// Adds up the entities of all levels; empty text, as before the first save, counts as none.
    /// </summary>
    private static int SavedEntities(string saveData)
    {
        if (saveData.Length == 0) return 0;
        using var doc = JsonDocument.Parse(saveData);
        return doc.RootElement.GetProperty("levels").EnumerateObject().Sum(l => l.Value.GetProperty("entities").GetArrayLength());
    }

    // A kill lands between two commits: whatever commit it finds on the disk must be a consistent one. Seeded play
    // mixes sales, purchases and idle frames, and the save texts' background jobs end one to five frames late.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryCommitHoldsNoSpentMoneyWithoutItsUpgradeAndNoPaidSaleWithoutItsEntity(int seed)
    {
        var prefs = new CommitRecorder();
        var jobs = new SteppedJobs();
        var random = new Random(seed);
        using var host = Start(prefs, jobs);
        for (int frame = 0; frame < 2000; frame++)
        {
            // Rolls 0 to 2 queue a sale, 3 a purchase and 4 to 9 nothing. That makes about 600
            // sales in 2,000 frames, well above the 300 required below.
            int roll = random.Next(10);
            if (roll < 3) player!.plan.Enqueue(p => p.SellOne());
            else if (roll == 3) player!.plan.Enqueue(p => p.Buy());
            host.Step();
            if (random.Next(4) == 0) jobs.RunAll();
        }
        // Finishes the jobs still held, then steps so that their text can reach a commit.
        jobs.RunAll();
        host.Step(2);

        Assert.True(player!.sold > 300);
        Assert.True(prefs.GetInt("speed_level") > 5);
        var upgrade = player.upgrade!;
        int checkedCommits = 0;
        // Commits older than the first save text have no entities to compare and are left out; the
        // count below proves that enough remain.
        foreach (var commit in prefs.Commits.Where(c => c.Any(e => e.Key == "save_data")))
        {
            int bought = Int(commit, "speed_level");
            // Rebuilds the money from the commit alone. Level 0 costs 15 and each further level
            // one priceIncrease more, so with 5 saved entities and 2 upgrades the balance must be
            // 50 - 30 - priceIncrease.
            float spent = Enumerable.Range(0, bought).Sum(level => upgrade.basePrice + level * upgrade.priceIncrease);
            Assert.Equal(SavedEntities(Text(commit, "save_data")) * Price - spent, Float(commit, "default_money"), 3);
            checkedCommits++;
        }
        Assert.True(checkedCommits > 100);
    }

    [Fact]
    public void ASceneChangeAndAQuitWriteWhatWasUsedUpSinceTheLastSave()
    {
        var prefs = new MemoryPreferenceStore();
        var jobs = new SteppedJobs(); // no save text is ever built in the background: only the direct writes count
        using (var host = Start(prefs, jobs))
        {
            // Selling and leaving in one action gives no later frame of this level a chance to
            // save the entity.
            player!.plan.Enqueue(p =>
            {
                p.SellOne();
                SceneManager.LoadScene(2);
            });
            host.Step();
            Assert.Equal(1, SavedEntities(prefs.GetString("save_data")));

            // The load has put a new player in the field, so this sale belongs to scene 2. Only
            // the disposal of the host follows it, and the total of 2 covers both levels.
            player!.plan.Enqueue(p => p.SellOne());
            host.Step();
        }
        Assert.Equal(2, SavedEntities(prefs.GetString("save_data")));
    }

    [Fact]
    public void TheCheatsResetLeavesNothingWrittenBackBySavesOrSalesOfItsFrame()
    {
        var prefs = new MemoryPreferenceStore();
        var jobs = new SteppedJobs();
        using var host = Start(prefs, jobs);
        player!.plan.Enqueue(p => p.SellOne());
        host.Step();
        // Lets a save text reach the store, so that the reset has something to remove.
        jobs.RunAll();
        host.Step();
        Assert.True(prefs.HasKey("save_data"));

        player!.plan.Enqueue(p =>
        {
            SaveManager.Instance!.OnLevelComplete(); // a save on its way
            Aftermath.Engine.Object.FindObjectOfType<CheatsManager>()!.ResetGame();
            p.SellOne(); // and a sale after the reset, in the same frame
        });
        host.Step();
        jobs.RunAll();
        // 200 frames, about 3.3 s, give the auto-save and late jobs time to write something back
        // if they still could.
        host.Step(200);

        Assert.Empty(prefs.Snapshot());
        // Passes with no IdleManager in the scene as well as with one that holds no money.
        Assert.Equal(0, Aftermath.Engine.Object.FindObjectOfType<IdleManager>()?.money ?? 0f);
    }

    [Fact]
    public void AutoSaveKeepsTickingAfterSixDaysOfPlay()
    {
        var prefs = new CommitRecorder();
        using var host = Start(prefs);
        // At 524,288 s (2 to the power 19) neighbouring floats lie 1/16 s apart, so adding a 1/60
        // s frame to a float clock would round back to the same value.
        host.StepDelta(524_288f);
        double before = Time.timeAsDouble;
        int saves = prefs.Changes; // nothing but the auto-save writes in this level
        host.Step(2 * 60 + 5);
        // 125 frames must add about 2.083 s to the double clock, which shows that time itself
        // still moves.
        Assert.Equal(before + 125 / 60.0, Time.timeAsDouble, 6);
        Assert.True(prefs.Changes > saves, "no save in the two seconds after 524,288 s");
    }

    [Fact]
    public void TheLevelInterfaceSaysWhyProgressIsNotSavedUntilAWriteSucceeds()
    {
        var prefs = new CommitRecorder();
        using var host = new HeadlessHost(new WorldOptions { Preferences = prefs, RethrowHookExceptions = true });
        var panel = new GameObject("panel");
        var label = new GameObject("label").AddComponent<Text>();
        Designer.Add<SaveProblemNotice>("notice", n =>
        {
            n.panel = panel;
            n.label = label;
        });
        // The panel is active when created, so this step has to hide it.
        host.Step();
        Assert.False(panel.activeSelf);

        // The second problem arrives while the panel is already open, so the label must follow the
        // store's current text and not just the first one.
        foreach (var problem in new[] { "the disk is full", "the data folder does not allow writing" })
        {
            prefs.Problem = problem;
            host.Step();
            Assert.True(panel.activeSelf);
            Assert.Equal("Progress is not being saved: " + problem, label.text);
        }
        prefs.Problem = null;
        host.Step();
        Assert.False(panel.activeSelf);
    }
}
