/*
 * Runs the level flow from rescue through cleaning and rebuild to the next scene, together with
 * saving and the cheat panel. Start sets the thread-static switches, registers BuildLevel for each
 * numbered level and loads one; BuildLevel assembles the objects and leaves them in built for the
 * test. Loading a further level replaces built, so a test that needs the earlier one holds its own
 * reference. Without phase managers the game moves on only when a completion is called. Some save
 * tests use SteppedJobs or a failing store to control when a text is finished or refused.
 */
using System.Numerics;
using Aftermath.Engine;
using IdleFramework;

namespace Game.Tests.flow;

public class GameFlowTests
{
    /// <summary>The objects of a minimal level: the flow pieces with phase managers that the test completes by hand.</summary>
    private sealed class Level
    {
        public GameManager Game = null!;
        public RescueManager Rescue = null!;
        public CleaningManager Cleaning = null!;
        public RebuildAction Rebuild = null!;
        public GameObject UiMain = null!, UiRescue = null!, UiCleaning = null!, Rebuilt = null!, Ruins = null!;
        public IdleManager Idle = null!;
        public ProductController Product = null!;
        public CanvasGroup Cover = null!;
        public InjuredCharacter? Injured;

        /// <summary>
        /// A snapshot of what a phase change switches. Tuples compare by value, so one assertion
        /// can compare the state of two different worlds, even after the first is gone.
        /// </summary>
        public (GameManager.Phase, bool Rescue, bool Cleaning, bool Rebuild, bool UiRescue, bool UiCleaning) Switches
            => (Game.CurrentPhase, Rescue.enabled, Cleaning.enabled, Rebuild.enabled, UiRescue.activeSelf, UiCleaning.activeSelf);
    }

    /// <summary>
    /// A scene builder receives only the World, so the options go in and the finished level comes
    /// out through these fields. They are per thread, so tests running in parallel on other threads
    /// do not disturb each other.
    /// </summary>
    [ThreadStatic] private static Level? built;
    [ThreadStatic] private static bool withoutPhaseManagers;
    [ThreadStatic] private static bool withInjured;
    [ThreadStatic] private static bool withoutFade;

    private static void BuildLevel(World world)
    {
        var l = new Level();
        l.Idle = new GameObject("idle").AddComponent<IdleManager>();
        new GameObject("tasks").AddComponent<TaskController>();
        l.Product = new GameObject("trickle").AddComponent<ProductController>();
        // With a price of 10 and no experience, a test can read the number of sales straight from
        // the money: 20 coins are two sales.
        l.Product.basePrice = 10f;
        l.Product.xp = 0f;
        l.Rescue = new GameObject("rescue").AddComponent<RescueManager>();
        l.Cleaning = new GameObject("cleaning").AddComponent<CleaningManager>();
        // Someone to rescue and no crew to do it: the rescue phase then runs until something completes it.
        if (withInjured) l.Injured = new GameObject("injured").AddComponent<InjuredCharacter>();
        l.Rebuilt = new GameObject("rebuilt town");
        l.Ruins = new GameObject("ruins");
        l.Rebuild = new GameObject("rebuild").AddComponent<RebuildAction>();
        l.Rebuild.activate = [l.Rebuilt];
        l.Rebuild.deactivate = [l.Ruins];
        l.UiMain = new GameObject("ui main");
        l.UiRescue = new GameObject("ui rescue");
        l.UiCleaning = new GameObject("ui cleaning");
        var cover = new GameObject("fade");
        // Without the fade the CanvasGroup is still created, so Cover is set in either case while
        // CameraFade has no instance.
        var fade = withoutFade ? null : cover.AddComponent<CameraFade>();
        l.Cover = cover.AddComponent<CanvasGroup>();
        if (fade != null) fade.canvasGroup = l.Cover;
        var save = new GameObject("save").AddComponent<SaveManager>();
        // The save manager gets both phase managers even when the game does not, so save data is
        // also available in levels whose phases are completed by hand.
        save.rescueManager = l.Rescue;
        save.cleaningManager = l.Cleaning;
        l.Game = new GameObject("game").AddComponent<GameManager>();
        if (!withoutPhaseManagers)
        {
            l.Game.rescueManager = l.Rescue;
            l.Game.cleaningManager = l.Cleaning;
        }
        l.Game.rebuildAction = l.Rebuild;
        l.Game.uiMain = l.UiMain;
        l.Game.uiRescue = l.UiRescue;
        l.Game.uiCleaning = l.UiCleaning;
        l.Game.product = l.Product;
        // Published last, when each field a test may read has been set, apart from Injured, which
        // stays null unless it was asked for.
        built = l;
    }

    /// <summary>Starts a level; without phase managers its phases move only when the test (or a cheat) completes them.</summary>
    private static (HeadlessHost Host, MemoryPreferenceStore Prefs) Start(int levels, int startAt, GameSettings? settings = null, MemoryPreferenceStore? prefs = null, bool managers = true, bool injured = false, bool fade = true)
    {
        // The switches have to be set before LoadScene, because BuildLevel reads them while the
        // scene is being built.
        withoutPhaseManagers = !managers;
        withoutFade = !fade;
        withInjured = injured;
        prefs ??= new MemoryPreferenceStore();
        // The empty scene takes index 0, so level n has build index n, and three levels give
        // indices 0 to 3.
        var scenes = new List<(string, Action<World>)> { ("start", _ => { }) };
        for (int i = 1; i <= levels; i++) scenes.Add(($"level{i}", BuildLevel));
        var content = new CodeScenes(scenes.ToArray()).With("GameSettings", settings ?? CodeScenes.Settings());
        var host = new HeadlessHost(new WorldOptions { Content = content, Preferences = prefs });
        host.LoadScene(startAt);
        // The host is handed over undisposed; the caller has to dispose it.
        return (host, prefs);
    }

    [Fact]
    public void ALevelRecordsItsBuildIndexBeforeAnyPhaseRunsAndStartsInRescue()
    {
        var (host, prefs) = Start(levels: 3, startAt: 3);
        // A deconstructed tuple cannot be declared with using, so the host is bound a second time
        // to be disposed at the end of the test.
        using var _ = host;
        var l = built!;
        // No frame has been stepped yet, so what is asserted here comes from loading the scene
        // alone.
        Assert.Equal(3, prefs.GetInt("current_scene"));
        Assert.Equal(GameManager.Phase.Rescue, l.Game.CurrentPhase);
        Assert.True(l.Rescue.enabled);
        Assert.False(l.Cleaning.enabled);
        Assert.False(l.Rebuild.enabled);
        Assert.True(l.UiMain.activeSelf && l.UiRescue.activeSelf);
        Assert.False(l.UiCleaning.activeSelf);
        Assert.False(l.Rebuilt.activeSelf);
    }

    [Fact]
    public void TheTrickleMakesOneSaleAFrameAndDropsTheRemainder()
    {
        var (host, _) = Start(levels: 1, startAt: 1, managers: false);
        using var _h = host;
        var l = built!;
        // At speed 2 a sale takes 0.5 s. The first frame of 0.7 s makes one sale and drops the 0.2
        // s left over; if they were kept, the next 0.4 s would already sell again. Only with the
        // further 0.1 s is 0.5 s reached.
        l.Idle.baseSpeedMultiplier = 2f;
        host.StepDelta(0.7f);
        Assert.Equal(10f, l.Idle.CurrentMoney);
        host.StepDelta(0.4f);
        Assert.Equal(10f, l.Idle.CurrentMoney);
        host.StepDelta(0.1f);
        Assert.Equal(20f, l.Idle.CurrentMoney);
    }

    [Fact]
    public void TheTrickleRunsAtTheFastForwardSpeedFromTheFrameTheKeyGoesDown()
    {
        var (host, _) = Start(levels: 1, startAt: 1, managers: false);
        using var _h = host;
        var l = built!;
        l.Idle.fastForwardSpeedMultiplier = 10f;
        var input = new InputScript(host);
        for (int i = 0; i < 10; i++) input.Step(); // a sixth of a second: under the second a sale takes at speed 1
        Assert.Equal(0f, l.Idle.CurrentMoney);
        input.HoldKey(KeyCode.S);
        // The time already waited counts against the shorter interval: eleven frames are about
        // 0.18 s, more than the 0.1 s a sale takes at speed 10.
        input.Step(); // a tenth of a second is enough at speed 10
        Assert.Equal(10f, l.Idle.CurrentMoney);
    }

    [Fact]
    public void PhasesRunInOrderAndTheNextLevelLoadsAfterTheFade()
    {
        var (host, prefs) = Start(levels: 2, startAt: 1);
        using var _h = host;
        var l = built!;
        // A level without injured people or wreckage completes each phase as soon as it runs.
        var seen = new List<GameManager.Phase>();
        for (int i = 0; i < 6; i++)
        {
            // Only changes of phase are noted, so the list shows the order whatever number of
            // frames a phase lasts.
            if (seen.Count == 0 || seen[^1] != l.Game.CurrentPhase) seen.Add(l.Game.CurrentPhase);
            host.Step();
        }
        Assert.Equal(new[] { GameManager.Phase.Rescue, GameManager.Phase.Clean, GameManager.Phase.Rebuild }, seen);
        // Completing a phase does not switch its manager off; each phase adds its own to those
        // already enabled.
        Assert.True(l.Rescue.enabled && l.Cleaning.enabled && l.Rebuild.enabled);
        Assert.False(l.UiRescue.activeSelf);
        Assert.False(l.UiCleaning.activeSelf);
        Assert.True(l.UiMain.activeSelf);
        Assert.True(l.Rebuilt.activeSelf);
        Assert.False(l.Ruins.activeSelf);

        // The trickle has stopped and a late completion of an earlier phase changes nothing.
        float money = l.Idle.CurrentMoney;
        l.Rescue.onComplete.Invoke();
        // Ninety frames are a second and a half, long enough for the trickle to make a sale at
        // speed 1 if it were still running.
        host.Step(90);
        Assert.Equal(money, l.Idle.CurrentMoney);
        Assert.Equal(GameManager.Phase.Rebuild, l.Game.CurrentPhase);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);

        // The rebuild waits for this call; only then does the picture fade out. The next scene is
        // expected two frames after the cover is opaque.
        l.Rebuild.Done();
        Assert.True(host.RunUntil(() => l.Cover.alpha >= 1f, 200));
        host.Step(2);
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(2, prefs.GetInt("current_scene"));
    }

    [Fact]
    public void WithoutACameraFadeTheNextLevelStillLoadsAfterTheRebuild()
    {
        var (host, _) = Start(levels: 2, startAt: 1, fade: false);
        using var _h = host;
        Assert.Null(CameraFade.Instance);
        // Three frames take a level with no work through rescue and cleaning into the rebuild.
        host.Step(3);
        Assert.Equal(GameManager.Phase.Rebuild, built!.Game.CurrentPhase);
        built.Rebuild.Done();
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 2, 30));
    }

    [Fact]
    public void OnLevelCompleteSavesAtOnceNotAtTheNextTick()
    {
        var (host, prefs) = Start(levels: 1, startAt: 1, managers: false);
        using var _h = host;
        var save = SaveManager.Instance!;
        // The first automatic save has to be written and finished first, so that it cannot be
        // mistaken for the one requested below.
        Assert.True(CodeScenes.StepUntil(host, () => prefs.HasKey("save_data") && !save.IsSaving));
        var done = new GameObject("done").Add<Entity>(e => e.Set("id", "0c9f3b1e-5a2d-4e8f-b7c6-1d2e3f4a5b6c"));
        built!.Rescue.saveData!.SetEntityDestroyed(done);
        // The periodic save comes every two seconds. Starting before 1 s and finding the id stored
        // before 2 s leaves only the direct call as its source.
        Assert.True(Time.time < 1f);

        save.OnLevelComplete();
        Assert.True(CodeScenes.StepUntil(host, () => prefs.GetString("save_data").Contains(done.Id)));
        Assert.True(Time.time < 2f, $"written at {Time.time} s, by the periodic save rather than at once");
    }

    [Fact]
    public void CompletingPhasesByHandSwitchesManagersAndInterfaces()
    {
        var (host, _) = Start(levels: 1, startAt: 1, managers: false);
        using var _h = host;
        var l = built!;
        // Five frames pass without the phase moving, since the game has no managers to listen to;
        // the calls below do what their completion would.
        host.Step(5);
        l.Game.RescueComplete();
        Assert.Equal(GameManager.Phase.Clean, l.Game.CurrentPhase);
        Assert.False(l.UiRescue.activeSelf);
        Assert.True(l.UiCleaning.activeSelf);
        l.Game.CleaningComplete();
        Assert.Equal(GameManager.Phase.Rebuild, l.Game.CurrentPhase);
        Assert.False(l.UiCleaning.activeSelf);
        Assert.True(l.Rebuild.enabled);
    }

    [Fact]
    public void AfterTheLastLevelNothingIsLoadedAndTheFadedPictureStays()
    {
        var (host, _) = Start(levels: 1, startAt: 1);
        using var _h = host;
        var l = built!;
        l.Game.RescueComplete();
        l.Game.CleaningComplete();
        l.Rebuild.Done();
        // Four seconds are well beyond the length of the fade, so a load that was still to come
        // would have happened by now.
        host.Step(240);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1f, l.Cover.alpha);
        Assert.True(l.Game != null);
    }

    [Fact]
    public void TheCoverStartsOpaqueAndClearsAtLevelStartAndASecondFadeRemovesItself()
    {
        var (host, _) = Start(levels: 1, startAt: 1);
        using var _h = host;
        var l = built!;
        // The newcomer must give way: it is destroyed, and Instance keeps pointing to the fade
        // that came first.
        var second = new GameObject("fade 2").AddComponent<CameraFade>();
        host.Step();
        Assert.True(second == null);
        Assert.Same(l.Cover.GetComponent<CameraFade>(), CameraFade.Instance);
        host.Step(2);
        // Three frames in, the cover has begun to clear but is still nearly opaque. The upper
        // bound just below 1 rules out a fade that has not started.
        Assert.InRange(l.Cover.alpha, 0.9f, 0.99999f);
        host.Step(70);
        Assert.Equal(0f, l.Cover.alpha);
    }

    [Fact]
    public void AFreshInstallWritesTheEmptyRecordOfItsLevel()
    {
        var (host, prefs) = Start(levels: 1, startAt: 1);
        using var _h = host;
        Assert.True(CodeScenes.StepUntil(host, () => prefs.HasKey("save_data")));
        // The whole text is compared, so a change to the names, the order or the spacing of the
        // saved fields fails here.
        Assert.Equal("""{"valid":false,"levels":{"1":{"valid":false,"entities":[]}}}""", prefs.GetString("save_data"));
    }

    [Fact]
    public void AnotherLevelsRecordSurvivesLoadingAndSaving()
    {
        var prefs = new MemoryPreferenceStore();
        const string stored = """{"valid":false,"levels":{"2":{"valid":false,"entities":[{"id":"6f1c2a4e-0b7d-4c5e-9a3f-2d8e1b0c7a99","destroyed":true}]}}}""";
        prefs.SetString("save_data", stored);
        var (host, _) = Start(levels: 2, startAt: 1, prefs: prefs);
        using var _h = host;
        // Waiting for any change to the text is enough, because the first save has to add the
        // record of level 1.
        Assert.True(CodeScenes.StepUntil(host, () => prefs.GetString("save_data") != stored));
        // The stored level 2 stays first and word for word as it was, and the new level is added
        // after it.
        Assert.Equal("""{"valid":false,"levels":{"2":{"valid":false,"entities":[{"id":"6f1c2a4e-0b7d-4c5e-9a3f-2d8e1b0c7a99","destroyed":true}]},"1":{"valid":false,"entities":[]}}}""", prefs.GetString("save_data"));
    }

    [Fact]
    public void ATickThatFindsASaveInFlightStartsNoOtherAndTheNextTickAfterTheWriteSavesAgain()
    {
        // Background work is held back until the test releases it, so a save can be kept in flight
        // for as long as needed.
        var jobs = new SteppedJobs();
        var prefs = new MemoryPreferenceStore();
        var content = new CodeScenes(("start", _ => { }), ("level1", BuildLevel)).With("GameSettings", CodeScenes.Settings());
        using var host = new HeadlessHost(new WorldOptions { Content = content, Preferences = prefs, BackgroundJobs = jobs });
        host.LoadScene(1);
        var save = SaveManager.Instance!;
        Assert.True(save.IsSaving); // the first save starts within the manager's creation
        host.Step(3 * 120 + 30); // three more ticks, at 2, 4 and 6 s, while its text is still being built
        // One pending job after three ticks shows that none of them queued another save.
        Assert.Equal(1, jobs.Pending);
        Assert.True(save.IsSaving);
        Assert.False(prefs.HasKey("save_data"));

        jobs.RunAll();
        // The finished text is written in a frame, not by the job itself, so a step is needed
        // before the store can hold it.
        host.Step();
        Assert.False(save.IsSaving);
        Assert.True(prefs.HasKey("save_data"));
        // Not at once: the next save starts at the next tick, at 8 s.
        Assert.True(host.RunUntil(() => save.IsSaving, 200));
        Assert.InRange(Time.time, 7.95f, 8.1f);
    }

    [Fact]
    public void ASaveThatFinishesBuildingBeforeAnOlderOneIsNotOverwrittenByIt()
    {
        var jobs = new SteppedJobs();
        // With no failures left this store refuses nothing; it is used here for its list of the
        // texts written.
        var prefs = new FailingSaveStore { FailuresLeft = 0 };
        var content = new CodeScenes(("start", _ => { }), ("level1", BuildLevel)).With("GameSettings", CodeScenes.Settings());
        using var host = new HeadlessHost(new WorldOptions { Content = content, Preferences = prefs, BackgroundJobs = jobs });
        host.LoadScene(1);
        var save = SaveManager.Instance!;
        // The save begun at creation is completed first, so that the two requested below are the
        // only ones in flight.
        jobs.RunAll();
        host.Step();
        Assert.False(save.IsSaving);
        var level = save.SavedData.levels[1];
        level.entities.Add(new SaveEntityData { id = "old", destroyed = true });
        save.OnLevelComplete();
        // Renaming the entity between the two requests makes their texts distinguishable: "old"
        // would point to the first save, "0" to the second.
        level.entities[0].id = "0";
        save.OnLevelComplete();
        const string newest = """{"valid":false,"levels":{"1":{"valid":false,"entities":[{"id":"0","destroyed":true}]}}}""";

        // The newer save's thread finishes first; the older one's text arrives after it.
        jobs.RunNewest();
        host.Step();
        jobs.RunAll();
        host.Step(2);
        // The last text must be the newest, and the next check goes further: the overtaken save is
        // not written at all, not even for a moment.
        Assert.Equal(newest, prefs.Saves[^1]);
        Assert.DoesNotContain(prefs.Saves, text => text.Contains("\"old\""));
    }

    /// <summary>A store that refuses the first writes of the save text, as a full disk would, and keeps the texts it took.</summary>
    private sealed class FailingSaveStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore inner = new();
        public int FailuresLeft = 1;
        public readonly List<string> Saves = new();

        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public void SetString(string key, string value)
        {
            // Only writes of the save text use up failures, since the key is tested first. With
            // the starting value of 1 the first write throws before the inner store is touched,
            // and the second goes through.
            if (key == "save_data" && FailuresLeft-- > 0) throw new IOException("disk full");
            if (key == "save_data") Saves.Add(value);
            inner.SetString(key, value);
        }
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        /// <summary>
        /// The inner store lives in memory, so there is nothing to flush here or in Commit.
        /// </summary>
        public void Save() { }
        public void Commit(double unscaledTime) { }
        public string? WriteProblem => null;
    }

    [Fact]
    public void AFailedWriteIsLoggedAndTheNextTickSavesAgain()
    {
        var log = new MemoryLogSink();
        var prefs = new FailingSaveStore();
        var content = new CodeScenes(("start", _ => { }), ("level1", BuildLevel)).With("GameSettings", CodeScenes.Settings());
        using var host = new HeadlessHost(new WorldOptions { Content = content, Preferences = prefs, Log = log });
        host.LoadScene(1);
        Assert.True(CodeScenes.StepUntil(host, () => log.Lines.Any(l => l.Type == LogType.Error)));
        // The failed write must also clear IsSaving, because a tick that finds a save in flight
        // starts no other and the retry would never come.
        Assert.False(SaveManager.Instance!.IsSaving);
        Assert.False(prefs.HasKey("save_data"));
        Assert.True(CodeScenes.StepUntil(host, () => prefs.HasKey("save_data")));
        Assert.Contains(log.Messages, m => m.Contains("the next save tries again"));
    }

    [Fact]
    public void CheatsCompletePhasesAsTheManagersWouldAndGoAwayWhenDisabled()
    {
        var (host, _) = Start(levels: 1, startAt: 1, settings: CodeScenes.Settings(cheats: true), managers: false);
        using var _h = host;
        var l = built!;
        // The panel is built in the current world, so the level has to be started before this
        // call.
        var cheats = Panel();
        host.Step();
        cheats.openButton!.onClick.Invoke();
        Assert.True(cheats.canvas!.activeSelf);
        Assert.True(cheats.completeRescueButton!.gameObject.activeSelf);
        // Only the button of the phase now running is offered; the cleanup button stays hidden
        // during the rescue.
        Assert.False(cheats.completeCleanupButton!.gameObject.activeSelf);
        cheats.completeRescueButton.onClick.Invoke();
        Assert.Equal(GameManager.Phase.Clean, l.Game.CurrentPhase);
        Assert.False(cheats.canvas.activeSelf);
        Assert.True(l.UiCleaning.activeSelf);
        host.Step();
        // Switching the component off and on must not attach its button handlers twice: one click
        // then has to add exactly 1,000,000, not 2,000,000.
        cheats.enabled = false;
        cheats.enabled = true;
        float before = l.Idle.CurrentMoney;
        cheats.addMoneyButton!.onClick.Invoke();
        Assert.Equal(before + 1000000f, l.Idle.CurrentMoney);
        cheats.completeCleanupButton.onClick.Invoke();
        // A frame lets the panel catch up with the new phase; in the rebuild neither completion
        // button is left.
        host.Step();
        Assert.Equal(GameManager.Phase.Rebuild, l.Game.CurrentPhase);
        Assert.False(cheats.completeRescueButton.gameObject.activeSelf);
        Assert.False(cheats.completeCleanupButton.gameObject.activeSelf);
    }

    [Fact]
    public void CompletingTheRescueFromThePanelDoesWhatTheManagersOwnCompletionDoes()
    {
        var cheats = CodeScenes.Settings(cheats: true);
        var (own, _) = Start(levels: 1, startAt: 1, settings: cheats);
        own.Step(); // nobody to rescue: the rescue manager completes in its first frame
        var byManager = built!.Switches;
        // The snapshot holds plain values, so it stays usable after its world is disposed and a
        // second level is started.
        own.Dispose();

        var (host, _) = Start(levels: 1, startAt: 1, settings: cheats, injured: true);
        using var _h = host;
        var l = built!;
        var panel = Panel();
        // The injured person keeps the rescue open for these frames, so the phase change that
        // follows can only come from the button.
        host.Step(5);
        Assert.Equal(GameManager.Phase.Rescue, l.Game.CurrentPhase);
        panel.completeRescueButton!.onClick.Invoke();
        Assert.Equal(byManager, l.Switches);
        // Spells out the shared result, since two equal but wrong states would pass the comparison
        // above. The order is phase, rescue, cleaning and rebuild enabled, then the rescue and
        // cleaning interfaces shown.
        Assert.Equal((GameManager.Phase.Clean, true, true, false, false, true), byManager);
        host.Step();
        Assert.True(l.Injured == null); // the rescue phase was torn down

        // The cleaning phase (with nothing to clean) ends; a late completion of the rescue no longer reaches the game.
        Assert.True(host.RunUntil(() => l.Game.CurrentPhase == GameManager.Phase.Rebuild, 10));
        var rebuilding = l.Switches;
        // The rescue's event can still be raised, but the game must no longer act on it: neither
        // the phase nor any of the switches may change.
        l.Rescue.onComplete.Invoke();
        Assert.Equal(rebuilding, l.Switches);
    }

    [Fact]
    public void WithoutCheatsThePanelAndItsOpenButtonAreGone()
    {
        var (host, _) = Start(levels: 1, startAt: 1, settings: CodeScenes.Settings(cheats: false));
        using var _h = host;
        var cheats = Panel();
        // The button is fetched before the step, because the panel that refers to it is destroyed
        // in that frame.
        var open = cheats.openButton!;
        host.Step();
        Assert.True(cheats == null);
        Assert.True(open == null);
    }

    /// <summary>
    /// Puts a cheat panel with all its buttons into the current world. The buttons are objects of
    /// their own and not children of the panel, so destroying the panel's object does not take them
    /// along. All references are assigned before EndBuild, so the panel has them when the build
    /// ends.
    /// </summary>
    private static CheatsManager Panel()
    {
        var world = World.Current;
        world.BeginBuild();
        var root = new GameObject("cheats");
        Button NewButton(string name) => new GameObject(name).AddComponent<Button>();
        var cheats = root.AddComponent<CheatsManager>();
        cheats.canvas = new GameObject("panel");
        cheats.openButton = NewButton("open");
        cheats.closeButton = NewButton("close");
        cheats.addMoneyButton = NewButton("add money");
        cheats.completeRescueButton = NewButton("complete rescue");
        cheats.completeCleanupButton = NewButton("complete cleanup");
        world.EndBuild();
        return cheats;
    }

    [Fact]
    public void RebuildWithEmptyListsStillWaitsForDoneAndAnObjectInBothListsEndsInactive()
    {
        using var host = new HeadlessHost();
        var both = new GameObject("both");
        host.World.BeginBuild();
        var rebuild = new GameObject("rebuild").AddComponent<RebuildAction>();
        // The same object is to be switched on and off. It has to end inactive, so the deactivate
        // list must have the last word.
        rebuild.activate = [both];
        rebuild.deactivate = [both];
        host.World.EndBuild();
        var empty = new GameObject("empty").AddComponent<RebuildAction>();
        // Done is called before the listener is added, yet the listener counts one end: the action
        // finishes in a later frame, and only once in ten.
        empty.Done();
        int ends = 0;
        empty.onEnd.AddListener(() => ends++);
        host.Step(10);
        Assert.False(both.activeSelf);
        // This action has never been told it is done, so it must still be waiting after ten
        // frames, although its switching was over long before.
        Assert.Equal(CharacterAction.State.Action, rebuild.CurrentState);
        Assert.Equal(1, ends);
        Assert.Equal(CharacterAction.State.None, empty.CurrentState);
        _ = Vector3.Zero;
    }
}
