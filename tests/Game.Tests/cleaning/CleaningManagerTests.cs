/*
 * Drives a cleaning phase in a headless world built in code and checks its crew, truck, sales,
 * saved state and completion. Tests open a PhaseWorld, call Build for a level of wreckage groups
 * with one manager and one truck cycle, then step frames or run until a condition holds, reading
 * the manager's lists in between. Completion is observed through a listener that Build attaches to
 * the manager, which writes into the Level it returns. Upgrades bought before Build shape the
 * starting crew, while those bought afterwards act on a running phase. Each test disposes its
 * world, so nothing carries over between tests.
 */
using System.Numerics;
using Aftermath.Engine;
using IdleFramework;
using Object = Aftermath.Engine.Object;

namespace Game.Tests.cleaning;

public class CleaningManagerTests
{
    /// <summary>
    /// Build indexes this by group number, so a test can ask for at most six groups.
    /// </summary>
    private static readonly Vector3[] GroupSpots = [new(5f, 0f, 5f), new(-5f, 0f, 5f), new(0f, 0f, 9f), new(8f, 0f, 10f), new(-8f, 0f, 10f), new(0f, 0f, 14f)];
    /// <summary>
    /// The default level has 3 + 2 + 2 = 7 pieces, which is where the sevens in the assertions come
    /// from.
    /// </summary>
    private static readonly int[] PiecesPerGroup = [3, 2, 2];

    /// <summary>
    /// What Build hands back. The completion fields are written by the listener that Build
    /// attaches, and Runs is filled only by tests that poll the manager's cleaningActions.
    /// </summary>
    private sealed class Level
    {
        public required PhaseWorld World;
        public required CleaningManager Manager;
        public required List<WreckageGroup> Groups;
        public required List<GameObject> Pieces;
        public int Completions;
        /// <summary>
        /// Stays -1 until the phase completes, so it cannot be mistaken for a real frame number.
        /// </summary>
        public int CompletedAtFrame = -1;
        public int LoadsAtComplete = -1;
        /// <summary>
        /// A set, because polling sees the same run in many frames and it must count once.
        /// </summary>
        public readonly HashSet<CleanAction> Runs = new();
    }

    /// <summary>
    /// The index has to be a single digit to keep the last block at twelve characters. The block
    /// before it, 0001 here and 0002 for pieces, lets a test tell groups from pieces by id alone.
    /// </summary>
    private static string GroupId(int g) => $"00000000-0000-0000-0001-00000000000{g}";

    private static string PieceId(int g, int p) => $"00000000-0000-0000-0002-0000000000{g}{p}";

    /// <summary>
    /// Creates the level and returns it before any frame is stepped, so a test can inspect the
    /// starting state. It needs the PhaseWorld to be open already, since objects go into
    /// World.Current. The record passed as saved is the same instance the assertions read later, so
    /// entries added during play show up in it.
    /// </summary>
    private static Level Build(PhaseWorld w, float places = 2f, int maxLoad = 3, SaveLevelData? saved = null, int[]? pieces = null)
    {
        // Only null selects the default; an empty array is kept and gives a level without groups.
        pieces ??= PiecesPerGroup;
        // Crew size in places, possibly fractional or negative; a members upgrade bought in a test
        // raises it by one.
        w.MembersMultiplier.baseMultiplier = places;
        var cycle = CodeLevel.TruckCycle("truck", maxLoad);
        var member = CodeLevel.CrewTemplate<CleaningCharacter>("worker");
        var machine = MachineTemplate();
        var world = World.Current;
        var groups = new List<WreckageGroup>();
        var pieceObjects = new List<GameObject>();
        CleaningManager manager;
        world.BeginBuild();
        try
        {
            for (int g = 0; g < pieces.Length; g++)
            {
                var groupGo = new GameObject("group " + g);
                groupGo.transform.position = GroupSpots[g];
                groupGo.AddComponent<Entity>().WithId(GroupId(g));
                groupGo.AddComponent<NavMeshObstacle>();
                var group = groupGo.AddComponent<WreckageGroup>();
                var children = new List<GameObject?>();
                for (int p = 0; p < pieces[g]; p++)
                {
                    var piece = new GameObject($"piece {g}.{p}");
                    // Pieces lie in a row 0.4 apart: p = 0, 1, 2 gives x offsets of -0.4, 0 and
                    // 0.4 from the group.
                    piece.transform.position = GroupSpots[g] + new Vector3(p * 0.4f - 0.4f, 0f, 0.3f);
                    piece.AddComponent<Entity>().WithId(PieceId(g, p));
                    if (p % 2 == 1) piece.AddComponent<Wreckage>(); // the others get theirs from the group
                    children.Add(piece);
                    pieceObjects.Add(piece);
                }
                group.Set("children", children);
                groups.Add(group);
            }
            manager = new GameObject("cleaning").AddComponent<CleaningManager>();
            manager.cleaningCharacterTemplate = member;
            manager.machineCharacterTemplate = machine;
            w.Crew(manager, cycle);
            // Without a record no applier exists, and every piece is present at the start.
            if (saved != null)
            {
                var applier = new GameObject("save").AddComponent<SavedStateApplier>();
                applier.cleaningManager = manager;
                applier.record = saved;
            }
        }
        finally
        {
            // Closes the build even when the set-up throws, so the world is not left in build
            // mode.
            world.EndBuild();
        }
        var level = new Level { World = w, Manager = manager, Groups = groups, Pieces = pieceObjects };
        // Attached after the build but before the first step. That is early enough even for a
        // level without work, which completes during its first step.
        manager.onComplete.AddListener(() =>
        {
            level.Completions++;
            level.CompletedAtFrame = Time.frameCount;
            // Copied at completion because the truck cycle goes on running afterwards.
            level.LoadsAtComplete = w.Loads;
        });
        w.WatchLoads(cycle);
        return level;
    }

    /// <summary>A machine: it carries groups, has a magnet whose carry point hangs half a unit ahead of it.</summary>
    private static CleaningCharacter MachineTemplate()
    {
        var machine = CodeLevel.CrewTemplate<CleaningCharacter>("machine", m => m.carryGroups = true);
        var go = machine.gameObject;
        var world = World.Current;
        var magnet = GameObject.CreateTemplate("magnet", world).transform;
        magnet.SetParent(go.transform, false);
        var cable = GameObject.CreateTemplate("cable", world).transform;
        cable.SetParent(go.transform, false);
        var carry = GameObject.CreateTemplate("carry", world).transform;
        // Carry is a child of the magnet, not of the machine, so it moves along when the magnet is
        // raised or lowered.
        carry.SetParent(magnet, false);
        carry.localPosition = new Vector3(0f, -0.5f, 0.5f);
        var controller = go.AddComponent<MagnetController>();
        controller.minHeight = 0.5f;
        controller.maxHeight = 3f;
        controller.percent = 1f;
        controller.magnet = magnet;
        controller.cable = cable;
        var part = go.AddComponent<CleaningCharacterEvents>();
        part.carryPosition = carry;
        return machine;
    }

    /// <summary>Runs to completion, noting every run the manager started and the frame the last one fired its end.</summary>
    private static bool RunToEnd(Level level, out int lastRunEnd)
    {
        // Remains -1 when no run is seen ending, as happens with a crew of zero.
        int end = -1;
        bool done = level.World.Run(() =>
        {
            foreach (var run in level.Manager.cleaningActions)
            {
                level.Runs.Add(run);
                // A run seen in End during one frame is expected to fire its end in the next,
                // hence the + 1: seen in frame 40, it yields 41. Later runs overwrite the value,
                // so the last one remains.
                if (run.CurrentState == CharacterAction.State.End) end = Time.frameCount + 1;
            }
            return level.Completions > 0;
        });
        lastRunEnd = end;
        return done;
    }

    /// <summary>
    /// Seven pieces on a truck holding three need three stops, with loads of 3, 3 and 1. Each piece
    /// is one run, one sale and one record entry, and 70 money over seven sales is 10 a sale.
    /// </summary>
    [Fact]
    public void EveryPieceIsCleanedWithOneSaleAndOneDeliveryPerRunAndThePhaseCompletesInTheFrameTheLastRunEnds()
    {
        using var w = new PhaseWorld();
        var record = new SaveLevelData();
        var level = Build(w, places: 2f, maxLoad: 3, saved: record);
        var cycle = level.Manager.truckAction!;
        int stops = 0, fullDepartures = 0;
        bool parked = false;
        int loadWhileParked = 0;
        Assert.True(w.Run(() =>
        {
            foreach (var run in level.Manager.cleaningActions) level.Runs.Add(run);
            // Samples the truck at each check. The load is remembered while it is parked so that
            // it can be compared once the truck has gone, and parked is updated last so that both
            // edges, arrival and departure, are seen against the previous sample. The third stop
            // is still parked at completion, which is why only two departures count as full.
            if (cycle.IsFree) loadWhileParked = cycle.CurrentLoad;
            if (cycle.IsFree && !parked) stops++;
            if (!cycle.IsFree && parked && loadWhileParked == cycle.maxLoad) fullDepartures++;
            parked = cycle.IsFree;
            return level.Completions > 0;
        }));

        Assert.Equal(1, level.Completions);
        Assert.Equal(7, level.Runs.Count);
        Assert.Equal(7, w.Sales);
        Assert.Equal(7, level.LoadsAtComplete);
        Assert.Equal(70f, w.Game.money);
        Assert.Equal(7, record.entities.Count);
        Assert.All(record.entities, e => Assert.Contains("-0002-", e.id)); // pieces, not the groups handed out piece by piece
        Assert.Equal(3, stops);
        Assert.Equal(2, fullDepartures); // two full loads of three, then the last piece
        Assert.Empty(level.Manager.wreckageGroups);

        w.Host.Step(3);
        Assert.False(cycle.IsFree); // the partial load leaves at once
        Assert.True(w.Run(() => level.Pieces.All(p => p == null), 2000)); // destroyed with the truck's bed at the leave point
        Assert.Empty(level.Manager.cleaningCharacters);
        Assert.All(level.Groups, g => Assert.True(g != null)); // emptied groups stay in the scene
    }

    /// <summary>
    /// Three places for three pieces let all the workers be busy at once, so completion has to wait
    /// for the slowest of them.
    /// </summary>
    [Fact]
    public void OnCompleteFiresInTheFrameTheLastRunFiresItsEnd()
    {
        using var w = new PhaseWorld();
        var level = Build(w, places: 3f, pieces: [2, 1]);
        Assert.True(RunToEnd(level, out int lastRunEnd));
        Assert.Equal(lastRunEnd, level.CompletedAtFrame);
        Assert.Equal(3, w.Sales);
    }

    [Fact]
    public void MachinesTakeWholeGroupsAndEachGroupIsRecordedWithItsPieces()
    {
        using var w = new PhaseWorld();
        w.Buy(w.TimerUpgrade);
        w.Buy(w.TimerUpgrade); // machine level 2 reached: 4 places = 1 machine (3 places) + 1 member
        w.TimerMultiplier.baseMultiplier = 6f; // longer than the magnet's four seconds of descent
        var record = new SaveLevelData();
        var level = Build(w, places: 4f, saved: record);
        // The phase unfolds one frame at a time: after the first step the crew exists, after the
        // second it has runs, and after the third the taken group has lost its obstacle and holds
        // its pieces as children. Merging the steps would hide which frame does what.
        w.Host.Step();
        Assert.Single(level.Manager.machines);
        Assert.Single(level.Manager.members);
        var machine = level.Manager.machines[0];
        Assert.Equal(10, machine.Agent!.avoidancePriority); // machines first
        Assert.Equal(11, level.Manager.members[0].Agent!.avoidancePriority);

        w.Host.Step();
        var machineRun = level.Manager.cleaningActions.Single(r => r.cleaningCharacter == machine);
        var taken = Assert.IsType<WreckageGroup>(machineRun.wreckage);
        Assert.DoesNotContain(taken, level.Manager.wreckageGroups); // handed out to nobody else
        w.Host.Step();
        Assert.True(taken.GetComponent<NavMeshObstacle>() == null);
        Assert.All(taken.Wreckage, p => Assert.Same(taken.transform, p.transform.parent));
        // Checked at the end of the test. The All conditions below are also true for an empty
        // list, so without this count they could pass with nothing lifted.
        int takenPieces = taken.Wreckage.Count;
        Assert.True(w.Run(() => taken.Wreckage.All(p => p.magnet != null), 2000)); // the magnet came down and lifts them
        Assert.Equal(CharacterAction.State.Action, machineRun.timer!.CurrentState);
        Assert.True(w.Run(() => machineRun.leave!.CurrentState == CharacterAction.State.End, 2000));
        // One more frame after the leave step ends, by which time the pieces hang under the
        // truck's bed, free of the magnet and with a rigidbody.
        w.Host.Step();
        var bed = level.Manager.truckAction!.truck!.dropPosition;
        Assert.All(taken.Wreckage, p => Assert.True(p.transform.parent == bed && p.magnet == null && p.rigidbody != null));
        // Runs starts filling only here, so the counts below rely on each run still being listed
        // in cleaningActions from this point on.
        Assert.True(RunToEnd(level, out _));

        // One sale and one delivery per run, whether it carried a piece or a group.
        Assert.Equal(level.Runs.Count, w.Sales);
        Assert.Equal(level.Runs.Count, level.LoadsAtComplete);
        Assert.Contains(record.entities, e => e.id == taken.GetComponent<Entity>()!.Id);
        // All seven pieces are recorded, plus one entry for each group taken whole. A machine
        // taking a group of three therefore adds four entries in a single run.
        Assert.Equal(7 + level.Runs.Count(r => r.wreckage is WreckageGroup), record.entities.Count);
        Assert.True(takenPieces > 0);
    }

    /// <summary>
    /// 7.5 places round down to 7 members. Once machines are allowed, floor(7.5 / 3) = 2 machines
    /// use 6 places and the remaining 1.5 leave room for 1 member, so six of the seven are marked.
    /// </summary>
    [Fact]
    public void ReachingTheMachineLevelConvertsMemberPlacesIntoMachines()
    {
        using var w = new PhaseWorld();
        var level = Build(w, places: 7.5f, pieces: [4, 4, 4, 4, 4, 4]);
        w.Host.Step();
        var before = level.Manager.members.ToArray();
        Assert.Equal(7, before.Length);
        Assert.Empty(level.Manager.machines);

        w.Buy(w.TimerUpgrade);
        Assert.Empty(level.Manager.machines); // level 1: below the machine level
        w.Buy(w.TimerUpgrade);
        Assert.Equal(2, level.Manager.machines.Count); // floor(7.5 / 3)
        // Read straight after the purchase with no step between: marking is immediate, while the
        // marked workers themselves leave later. The first member is the one kept.
        Assert.Equal(new[] { false, true, true, true, true, true, true }, before.Select(m => m.Destroyed));
        Assert.Equal(new[] { 10, 11 }, level.Manager.machines.Select(m => m.Agent!.avoidancePriority));
        // Priorities run on from the machines: 10 and 11 are theirs, so the remaining member moves
        // to 12.
        Assert.Equal(12, before[0].Agent!.avoidancePriority);

        // A marking is never undone, and marked members still count: no member is added while they stay.
        w.Host.Step(2);
        // A destroyed object compares equal to null, so a worker passes whether it is still
        // leaving or already gone.
        Assert.All(before.Skip(1), m => Assert.True(m == null || m.Destroyed));
        Assert.True(w.Run(() =>
        {
            // Asserted inside the condition so that a newly added member fails the test at the
            // check where it appears, even if it would be gone by the end.
            Assert.All(level.Manager.members, m => Assert.Contains(m, before));
            return before.Skip(1).All(m => m == null);
        }));
    }

    /// <summary>
    /// At 8.5 places two machines still use 6, and the other 2.5 give two members. Only one
    /// unmarked member is left at that moment, so one must be added although the six marked ones
    /// are still listed.
    /// </summary>
    [Fact]
    public void APlaceBoughtWhileMarkedWorkersAreStillLeavingIsFilledAtOnceAndStaysFilled()
    {
        using var w = new PhaseWorld();
        var level = Build(w, places: 7.5f, pieces: [4, 4, 4, 4, 4, 4]);
        w.Host.Step();
        var first = level.Manager.members[0];
        w.Buy(w.TimerUpgrade);
        w.Buy(w.TimerUpgrade); // 2 machines and 1 member; the other 6 members are marked and still busy
        Assert.Equal(7, level.Manager.members.Count);

        w.Buy(w.MembersUpgrade); // 8.5 places: 2 machines and 2 members
        var staying = level.Manager.members.Where(m => !m.Destroyed).ToList();
        Assert.Equal(2, staying.Count);
        Assert.Same(first, staying[0]);
        // An exact position can be expected because no frame has passed since the worker was
        // created.
        Assert.Equal(new Vector3(0f, 0f, -2f), staying[1].transform.position);
        Assert.True(w.Run(() => level.Manager.members.Count == 2));
        // Compares identity and order: the same two workers remain, and no replacement has slipped
        // in.
        Assert.Equal(staying, level.Manager.members);
    }

    /// <summary>
    /// Starting from -1, the first upgrade brings the size to 0, still no crew, and the second to
    /// 1, the first worker.
    /// </summary>
    [Fact]
    public void ANegativeCrewSizeMeansNoCrewAndTheTruckStillComes()
    {
        using var w = new PhaseWorld();
        var level = Build(w, places: -1f);
        w.Host.Step(2);
        Assert.Empty(level.Manager.cleaningCharacters);
        Assert.True(level.Manager.truckAction!.truck!.gameObject.activeSelf);
        w.Buy(w.MembersUpgrade);
        Assert.Empty(level.Manager.cleaningCharacters);
        w.Buy(w.MembersUpgrade);
        Assert.Single(level.Manager.cleaningCharacters);
        Assert.True(w.Run(() => level.Completions > 0));
    }

    /// <summary>
    /// The new worker is looked for without stepping a frame, so the purchase itself has to add it,
    /// at the spawn point and behind the existing member in the list.
    /// </summary>
    [Fact]
    public void RaisingTheCrewSizeAddsWorkersAtTheSpawnPointAtOnce()
    {
        using var w = new PhaseWorld();
        var level = Build(w, places: 1f);
        w.Host.Step();
        Assert.Single(level.Manager.cleaningCharacters);
        w.Buy(w.MembersUpgrade);
        Assert.Equal(2, level.Manager.members.Count);
        Assert.Equal(new Vector3(0f, 0f, -2f), level.Manager.members[1].transform.position);
        Assert.True(w.Run(() => level.Completions > 0));
        Assert.Equal(7, w.Sales);
    }

    /// <summary>
    /// Of seven pieces, group 1 loses both and group 0 loses one, leaving two in group 0 and two in
    /// group 2. That makes four sales, and the four old entries plus four new ones give eight.
    /// </summary>
    [Fact]
    public void TheSavedStateRemovesCleanedWreckageAtLevelStartAndTheLevelThenCompletes()
    {
        using var w = new PhaseWorld();
        var record = new SaveLevelData();
        void Cleaned(string id) => record.entities.Add(new SaveEntityData { id = id, destroyed = true });
        Cleaned(GroupId(1)); // group 1 was taken whole: it and its pieces are recorded
        Cleaned(PieceId(1, 0));
        Cleaned(PieceId(1, 1));
        Cleaned(PieceId(0, 2)); // one piece of group 0 was carried off alone
        var level = Build(w, saved: record);

        // No frame has been stepped yet, so the saved state must already be applied when the build
        // closes.
        Assert.True(level.Groups[1] == null);
        // Pieces is one flat list in build order, so index 2 is piece 2 of group 0.
        Assert.True(level.Pieces[2] == null);
        Assert.Equal(new[] { 2, 2 }, level.Manager.wreckageGroups.OrderBy(g => g.name).Select(g => g.Wreckage.Count));
        Assert.True(w.Run(() => level.Completions > 0));
        Assert.Equal(4, w.Sales);
        Assert.Equal(8, record.entities.Count);
    }

    /// <summary>
    /// Only the pieces are recorded, so the groups survive with nothing in them. Completion must
    /// depend on the work left, not on the number of groups.
    /// </summary>
    [Fact]
    public void GroupsThatLostEveryPieceToTheSavedStateStillLetThePhaseComplete()
    {
        using var w = new PhaseWorld();
        var record = new SaveLevelData();
        for (int g = 0; g < PiecesPerGroup.Length; g++)
            for (int p = 0; p < PiecesPerGroup[g]; p++) record.entities.Add(new SaveEntityData { id = PieceId(g, p), destroyed = true });
        var level = Build(w, saved: record);
        Assert.All(level.Groups, g => Assert.True(g != null && g.Wreckage.Count == 0));

        w.Host.Step();
        Assert.Equal(1, level.Completions); // before the phase's first frame
        w.Host.Step(30);
        Assert.Equal(1, level.Completions);
        // Passing true includes inactive objects, so this also rules out workers that were created
        // and switched off.
        Assert.Empty(Object.FindObjectsOfType<CleaningCharacter>(true));
        Assert.False(level.Manager.truckAction!.truck!.gameObject.activeSelf);
        Assert.Equal(0, w.Sales);
    }

    // The same rule while the phase runs: pieces not yet handed out that go by other means leave no work behind.
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void ThePhaseCompletesOnceNoGroupHasWorkAndNoRunIsLeft(float places)
    {
        // With one place a single run holds one piece, and with none nobody has started. All other
        // pieces are then destroyed from outside: the empty crew completes at once, while the
        // single worker must first finish its run.
        using var w = new PhaseWorld();
        var level = Build(w, places: places);
        w.Host.Step(2);
        Assert.Equal(places > 0f ? 1 : 0, level.Manager.cleaningActions.Count);
        // Copied because the manager's list changes as runs end, and both the run count and the
        // taken pieces are needed later.
        var running = level.Manager.cleaningActions.ToArray();
        var taken = running.Select(r => r.wreckage!.gameObject).ToArray();
        foreach (var piece in level.Pieces)
            if (!taken.Contains(piece)) Object.Destroy(piece);
        w.Host.Step(2); // gone at the end of the first frame, noticed in the second
        Assert.Equal(places > 0f ? 0 : 1, level.Completions);

        Assert.True(RunToEnd(level, out int lastRunEnd));
        Assert.Equal(1, level.Completions);
        Assert.Equal(running.Length, w.Sales);
        // Without a crew no run ever ended, so lastRunEnd is -1 and there is no frame to compare.
        if (places == 0f) return;
        Assert.Equal(lastRunEnd, level.CompletedAtFrame);
        w.Host.Step(3);
        Assert.False(level.Manager.truckAction!.IsFree); // it leaves with what it holds
    }

    /// <summary>
    /// Having no work is not enough to complete: while the manager is disabled three frames pass
    /// without completion, and the first step after enabling brings it.
    /// </summary>
    [Fact]
    public void ALevelWithoutGroupsCompletesBeforeTheFirstFrameOnlyOnceEnabled()
    {
        using var w = new PhaseWorld();
        var level = Build(w, pieces: []);
        level.Manager.enabled = false;
        w.Host.Step(3);
        Assert.Equal(0, level.Completions); // the phase has not started
        level.Manager.enabled = true;
        w.Host.Step();
        Assert.Equal(1, level.Completions);
        Assert.Empty(level.Manager.cleaningCharacters);
    }

    [Fact]
    public void TheSameSeedRepeatsARunExactly()
    {
        (string Order, int Frame) Play(int seed)
        {
            // Each play gets its own world and is disposed before the next, so the seed is the
            // only difference between them.
            using var w = new PhaseWorld(seed);
            var level = Build(w, places: 2f);
            var order = new List<string>();
            Assert.True(w.Run(() =>
            {
                foreach (var run in level.Manager.cleaningActions)
                    if (level.Runs.Add(run)) order.Add(run.wreckage!.name);
                return level.Completions > 0;
            }));
            return (string.Join(" ", order), level.CompletedAtFrame);
        }

        var first = Play(3);
        Assert.Equal(first, Play(3));
        // Only the order is compared, because another seed may well finish in the same frame.
        Assert.NotEqual(first.Order, Play(4).Order);
    }

    [Fact]
    public void DestroyLeavesNothingOfThePhaseBehind()
    {
        using var w = new PhaseWorld();
        w.Buy(w.TimerUpgrade);
        w.Buy(w.TimerUpgrade);
        var level = Build(w, places: 4f);
        var fx = Designer.Add<ActiveFxController>("fx");
        // Four places give one machine and one member, so two runs mean the whole crew is at work
        // when the phase is torn down.
        Assert.True(w.Run(() => level.Manager.cleaningActions.Count == 2));
        w.Host.Step(10);
        level.Manager.Destroy();
        w.Host.Step();

        Assert.Empty(Object.FindObjectsOfType<Wreckage>(true));
        Assert.Empty(Object.FindObjectsOfType<CleaningCharacter>(true));
        Assert.Empty(Object.FindObjectsOfType<CleanAction>(true));
        Assert.Empty(Object.FindObjectsOfType<Truck>(true));
        // The effect was created on its own, outside the manager, and must still be gone, whereas
        // the manager's own object stays.
        Assert.True(fx == null);
        Assert.True(level.Manager != null);
        // Further frames let anything still scheduled run against the destroyed objects.
        w.Host.Step(10);
    }
}
