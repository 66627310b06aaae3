using System.Numerics;
using Aftermath.Engine;
using IdleFramework;

namespace Game.Tests.flow;

/// <summary>A game stopped in the middle of a level and started again continues the level where it stood.</summary>
public class RestartTests
{
    private static readonly Vector3[] InjuredSpots = [new(5f, 0f, 5f), new(-5f, 0f, 5f), new(0f, 0f, 8f), new(6f, 0f, -1f)];

    private static string Id(int i) => $"3a7c0e52-1b4d-4f8e-9c21-5d6b7e8f900{i}";

    /// <summary>The objects of one run of the level, found again after each load.</summary>
    private sealed class Level
    {
        public IdleManager Idle = null!;
        public ProductController Bonus = null!;
        public RescueManager Rescue = null!;
        public GameManager Game = null!;
        public List<InjuredCharacter> Injured = new();
        public int BonusSales;
    }

    [ThreadStatic] private static Level? built;

    /// <summary>
    /// A level with four injured people, a crew of two, an ambulance for two, and the flow pieces; the objects are
    /// created in an order that would break the level if the creation order depended on it.
    /// </summary>
    private static void BuildLevel(World world)
    {
        var l = new Level();
        l.Rescue = new GameObject("rescue").AddComponent<RescueManager>();
        for (int i = 0; i < InjuredSpots.Length; i++)
        {
            var person = new GameObject("injured " + i).AddComponent<InjuredCharacter>();
            person.transform.position = InjuredSpots[i];
            person.gameObject.AddComponent<Entity>().WithId(Id(i));
            l.Injured.Add(person);
        }
        var save = new GameObject("save").AddComponent<SaveManager>();
        l.Game = new GameObject("game").AddComponent<GameManager>();
        l.Idle = new GameObject("idle").AddComponent<IdleManager>();
        l.Idle.prefix = "restart";
        l.Idle.baseSpeedMultiplier = PhaseWorld.GameSpeed;
        new GameObject("tasks").AddComponent<TaskController>();
        l.Bonus = CodeLevel.Product("bonus", 10f);
        var trickle = CodeLevel.Product("trickle", 1f);

        l.Rescue.rescueCharacterTemplate = CodeLevel.CrewTemplate<RescueCharacter>("rescuer", r =>
        {
            r.walkSpeed = 6f;
            r.carrySpeed = 4f;
        });
        new CrewUpgrades().Equip(l.Rescue, CodeLevel.Point("spawn", 0f, -2f), CodeLevel.TruckCycle("ambulance", 2), l.Bonus);
        var cleaning = new GameObject("cleaning").AddComponent<CleaningManager>();
        save.rescueManager = l.Rescue;
        save.cleaningManager = cleaning;
        l.Game.rescueManager = l.Rescue;
        l.Game.cleaningManager = cleaning;
        l.Game.rebuildAction = new GameObject("rebuild").AddComponent<RebuildAction>();
        l.Game.product = trickle;
        l.Idle.onSale.AddListener(p =>
        {
            if (p == l.Bonus) l.BonusSales++;
        });
        built = l;
    }

    private static HeadlessHost StartGame(MemoryPreferenceStore prefs)
    {
        var content = new CodeScenes(("start", _ => { }), ("level1", BuildLevel), ("level2", _ => { }))
            .With("GameSettings", CodeScenes.Settings());
        var host = new HeadlessHost(new WorldOptions
        {
            Content = content,
            Cloner = new ContentStore(),
            Preferences = prefs,
            Log = new MemoryLogSink(),
        });
        // The start scene goes on with the level stored by the last run.
        host.LoadScene(prefs.GetInt("current_scene", 1));
        return host;
    }

    [Fact]
    public void ARestartInTheMiddleOfTheRescueRemovesTheRescuedAtOnceAndRescuesOnlyTheOthers()
    {
        var prefs = new MemoryPreferenceStore();
        string[] rescued;
        float moneyAtStop;
        using (var first = StartGame(prefs))
        {
            var l = built!;
            Assert.True(first.RunUntil(() => l.Rescue.saveData!.entities.Count >= 2, 20_000));
            rescued = l.Rescue.saveData!.entities.Select(e => e.id).ToArray();
            // The game stops as soon as the auto-save has written those rescues; nothing saves on the way out.
            Assert.True(CodeScenes.StepUntil(first, () => rescued.All(prefs.GetString("save_data").Contains)));
            Assert.Equal(GameManager.Phase.Rescue, l.Game.CurrentPhase);
            moneyAtStop = prefs.GetFloat("restart_money");
        }
        Assert.InRange(rescued.Length, 2, 3);

        using var second = StartGame(prefs);
        var again = built!;
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        var left = again.Injured.Where((_, i) => !rescued.Contains(Id(i))).ToList();
        // Before any frame: the rescued are gone and the manager collected only the others.
        Assert.All(again.Injured.Where((_, i) => rescued.Contains(Id(i))), p => Assert.True(p == null));
        Assert.Equal(left, again.Rescue.injuredCharacters);
        Assert.Equal(moneyAtStop, again.Idle.CurrentMoney);

        Assert.True(second.RunUntil(() => again.Game.CurrentPhase != GameManager.Phase.Rescue, 20_000));
        Assert.Equal(left.Count, again.BonusSales);
        Assert.True(CodeScenes.StepUntil(second, () => Enumerable.Range(0, InjuredSpots.Length).All(i => prefs.GetString("save_data").Contains(Id(i)))));
        var record = JsonUtils.FromJson<SaveData>(prefs.GetString("save_data"))!;
        Assert.Equal(InjuredSpots.Length, record.levels[1].entities.Count);
    }
}
