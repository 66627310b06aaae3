/*
 * Plays one whole level that starts from a saved state, through rescue and cleaning to the rebuild
 * and on to the next scene. The test writes a save string into a memory preference store, loads
 * scene 1, and BuildLevel then creates the level and hands its objects over through the static
 * field built. The assertions follow the level in order: what is missing at the start, what was
 * sold, what the next save holds, and the scene change. The id helpers tie the save string, the
 * built objects and the final check together, so all three must keep using them.
 */
using System.Numerics;
using Aftermath.Engine;
using Game.Tests.flow;
using IdleFramework;
using Object = Aftermath.Engine.Object;

namespace Game.Tests.cleaning;

/// <summary>A whole level restarted from its saved state: the save manager, the game manager and both phases.</summary>
public class SavedLevelTests
{
    private static readonly Vector3[] InjuredSpots = [new(5f, 0f, 5f), new(-5f, 0f, 5f), new(0f, 0f, 8f)];
    private static readonly Vector3[] GroupSpots = [new(5f, 0f, 9f), new(-5f, 0f, 9f), new(0f, 0f, 13f)];
    /// <summary>
    /// Used both for building the level and for checking the save, so the two cannot drift apart.
    /// </summary>
    private const int PiecesPerGroup = 3;

    /// <summary>
    /// Handles to the objects the test inspects. They are null until BuildLevel has run, and the
    /// sale counters go up through the listener it adds.
    /// </summary>
    private sealed class Level
    {
        public GameManager Game = null!;
        public RebuildAction Rebuild = null!;
        public CanvasGroup Cover = null!;
        public ProductController RescueBonus = null!, CleaningBonus = null!;
        public readonly List<InjuredCharacter> Injured = new();
        public readonly List<WreckageGroup> Groups = new();
        public readonly List<GameObject> Pieces = new();
        public int RescueSales, CleaningSales;
    }

    /// <summary>
    /// BuildLevel is a scene callback that returns nothing, so it passes its result on here. The
    /// field is per thread, which keeps levels loaded on different threads apart, and it must be
    /// read on the thread that loaded the scene.
    /// </summary>
    [ThreadStatic] private static Level? built;

    /// <summary>
    /// The fourth block, 0003, 0004 or 0005, separates people, groups and pieces, so no id can be
    /// found by searching for another.
    /// </summary>
    private static string InjuredId(int i) => $"00000000-0000-0000-0003-00000000000{i}";

    private static string GroupId(int g) => $"00000000-0000-0000-0004-00000000000{g}";

    private static string PieceId(int g, int p) => $"00000000-0000-0000-0005-0000000000{g}{p}";

    /// <summary>
    /// Runs when scene 1 is loaded, not when the content is set up, and publishes its Level as the
    /// last step so that the test only sees a complete one.
    /// </summary>
    private static void BuildLevel(World world)
    {
        var l = new Level();
        var idle = new GameObject("idle").AddComponent<IdleManager>();
        idle.prefix = "restart";
        idle.baseSpeedMultiplier = PhaseWorld.GameSpeed;
        new GameObject("tasks").AddComponent<TaskController>();
        l.RescueBonus = new GameObject("rescue bonus").AddComponent<ProductController>();
        l.CleaningBonus = new GameObject("cleaning bonus").AddComponent<ProductController>();
        // Both phases sell through the same manager, so the product sold decides which counter
        // goes up.
        idle.onSale.AddListener(p =>
        {
            if (p == l.RescueBonus) l.RescueSales++;
            if (p == l.CleaningBonus) l.CleaningSales++;
        });
        var upgrades = new CrewUpgrades(membersIncrease: 0f);

        for (int i = 0; i < InjuredSpots.Length; i++)
        {
            var person = new GameObject("injured " + i);
            person.transform.position = InjuredSpots[i];
            person.AddComponent<Entity>().WithId(InjuredId(i));
            l.Injured.Add(person.AddComponent<InjuredCharacter>());
        }
        for (int g = 0; g < GroupSpots.Length; g++)
        {
            var groupGo = new GameObject("group " + g);
            groupGo.transform.position = GroupSpots[g];
            groupGo.AddComponent<Entity>().WithId(GroupId(g));
            var group = groupGo.AddComponent<WreckageGroup>();
            for (int p = 0; p < PiecesPerGroup; p++)
            {
                var piece = new GameObject($"piece {g}.{p}");
                piece.transform.position = GroupSpots[g] + new Vector3(p * 0.4f - 0.4f, 0f, 0.3f);
                piece.AddComponent<Entity>().WithId(PieceId(g, p));
                group.Children.Add(piece);
                // Built group by group, so piece p of group g sits at index 3 * g + p.
                l.Pieces.Add(piece);
            }
            l.Groups.Add(group);
        }

        var rescue = new GameObject("rescue").AddComponent<RescueManager>();
        rescue.rescueCharacterTemplate = CodeLevel.CrewTemplate<RescueCharacter>("rescuer", r => r.walkSpeed = r.carrySpeed = 6f);
        upgrades.Equip(rescue, CodeLevel.Point("rescue spawn", 0f, -2f), CodeLevel.TruckCycle("ambulance", 2), l.RescueBonus);

        var cleaning = new GameObject("cleaning").AddComponent<CleaningManager>();
        cleaning.cleaningCharacterTemplate = CodeLevel.CrewTemplate<CleaningCharacter>("worker");
        cleaning.machineCharacterTemplate = CodeLevel.CrewTemplate<CleaningCharacter>("machine", m => m.carryGroups = true);
        upgrades.Equip(cleaning, CodeLevel.Point("cleaning spawn", 0f, -2f), CodeLevel.TruckCycle("truck", 3), l.CleaningBonus);

        l.Rebuild = new GameObject("rebuild").AddComponent<RebuildAction>();
        var fade = new GameObject("fade").AddComponent<CameraFade>();
        l.Cover = fade.gameObject.AddComponent<CanvasGroup>();
        fade.canvasGroup = l.Cover;
        var save = new GameObject("save").AddComponent<SaveManager>();
        save.rescueManager = rescue;
        save.cleaningManager = cleaning;
        l.Game = new GameObject("game").AddComponent<GameManager>();
        l.Game.rescueManager = rescue;
        l.Game.cleaningManager = cleaning;
        l.Game.rebuildAction = l.Rebuild;
        built = l;
    }

    /// <summary>
    /// One of three injured is already gone, leaving two rescues. Group 0 keeps two pieces, group 1
    /// is gone and group 2 is empty, leaving two cleaning runs. Anything listed but not removed
    /// would raise these sale counts.
    /// </summary>
    [Fact]
    public void WhatTheSavedStateListsIsGoneAtLevelStartAndTheLevelThenRunsToItsEnd()
    {
        var prefs = new MemoryPreferenceStore();
        string[] used =
        [
            InjuredId(1),
            GroupId(1), PieceId(1, 0), PieceId(1, 1), PieceId(1, 2), // taken whole by a machine
            PieceId(0, 2), // carried off alone
            PieceId(2, 0), PieceId(2, 1), PieceId(2, 2), // every piece carried off, the group itself never recorded
        ];
        string entities = string.Join(",", used.Select(id => "{\"id\":\"" + id + "\",\"destroyed\":true}"));
        // Must be stored before the scene loads, since the level is expected to be stripped of
        // these entities by the time loading returns. Scene 0 is the start scene, so index 1 is
        // the level.
        prefs.SetString("save_data", "{\"valid\":false,\"levels\":{\"1\":{\"valid\":false,\"entities\":[" + entities + "]}}}");
        var settings = CodeScenes.Settings();
        settings.membersToMachinesRatio = 3;
        // No upgrade is bought here, so this level is never reached and no machines appear: the
        // two remaining pieces are carried one by one, each with its own sale.
        settings.machineUpgradeLevel = 100;
        var content = new CodeScenes(("start", _ => { }), ("level1", BuildLevel), ("level2", _ => { })).With("GameSettings", settings);
        using var host = new HeadlessHost(new WorldOptions { Preferences = prefs, Log = new MemoryLogSink(), Seed = 11 });
        ContentStore.Attach(host.World); // copies the crew templates
        host.World.Content = content;
        host.LoadScene(1);
        var l = built!;

        Assert.True(l.Injured[1] == null);
        Assert.True(l.Groups[1] == null);
        // With three pieces a group, index 2 is the last piece of group 0, 3 to 5 are group 1 and
        // 6 to 8 are group 2. Only 0 and 1 are left to clean.
        Assert.All(new[] { 2, 3, 4, 5, 6, 7, 8 }, i => Assert.True(l.Pieces[i] == null));
        Assert.True(l.Groups[2] != null && l.Groups[2].Wreckage.Count == 0); // no work left in it, yet it stays

        Assert.True(host.RunUntil(() => l.Game.CurrentPhase == GameManager.Phase.Rebuild, 20_000));
        Assert.Equal(2, l.RescueSales);
        Assert.Equal(2, l.CleaningSales);
        Assert.Empty(Object.FindObjectsOfType<InjuredCharacter>(true));
        Assert.Empty(Object.FindObjectsOfType<CleaningCharacter>(true));
        Assert.Empty(Object.FindObjectsOfType<Truck>(true));

        // The next periodic save holds everything this level used up, before and after the restart.
        Assert.True(CodeScenes.StepUntil(host, () => AllRecorded(prefs.GetString("save_data"))));

        // The rebuild phase is ended by hand, after the save has been checked, and only then is
        // the next scene expected.
        l.Rebuild.Done();
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 2, 600));
    }

    /// <summary>
    /// Searches the raw save text for each id, so an empty or partial save gives false and the
    /// caller keeps stepping. Entries from before the restart count too, which shows that a new
    /// save does not drop them.
    /// </summary>
    private static bool AllRecorded(string saved)
    {
        for (int i = 0; i < InjuredSpots.Length; i++)
            if (!saved.Contains(InjuredId(i))) return false;
        for (int g = 0; g < GroupSpots.Length; g++)
            for (int p = 0; p < PiecesPerGroup; p++)
                if (!saved.Contains(PieceId(g, p))) return false;
        // Group 1 is the only group expected: group 2 lost its pieces one by one and was never
        // recorded, and without machines group 0 is not taken whole.
        return saved.Contains(GroupId(1));
    }
}
