/*
 * Runs the whole rescue phase in a simulated world: crew, injured people, ambulance, sales and the
 * saved record. Build places the people, configures a RescueManager and returns a Level whose
 * fields note when completion was reported. The tests then step frames or run until a condition
 * holds, and change the crew through PhaseWorld's multipliers and upgrades. The order of frames
 * matters in many checks, since marking, removal and completion happen in different ones.
 */
using System.Numerics;
using Aftermath.Engine;
using IdleFramework;
using Object = Aftermath.Engine.Object;

namespace Game.Tests.rescue;

public class RescueManagerTests
{
    /// <summary>
    /// Build takes one spot per person, so it can place at most three.
    /// </summary>
    private static readonly Vector3[] InjuredSpots = [new(5f, 0f, 5f), new(-5f, 0f, 5f), new(0f, 0f, 8f)];

    private sealed class Level
    {
        public required PhaseWorld World;
        public required RescueManager Manager;
        public required List<InjuredCharacter> Injured;
        public int Completions;
        /// <summary>
        /// Stays at -1 until onComplete fires, so a phase that never completed can't pass for one
        /// that completed in frame 0.
        /// </summary>
        public int CompletedAtFrame = -1;
        public int LoadsAtComplete = -1;
    }

    /// <summary>
    /// The index fills the last digit of a GUID, so it has to be a single digit; 10 would make the
    /// text one character too long.
    /// </summary>
    private static string Id(int i) => $"00000000-0000-0000-0000-00000000000{i}";

    /// <summary>
    /// Injured people at <see cref="InjuredSpots"/>, an ambulance of <paramref name="maxLoad"/>, a crew of
    /// <paramref name="crew"/>; <paramref name="saved"/> (when given) is handed over before the manager is created.
    /// </summary>
    private static Level Build(PhaseWorld w, int crew = 2, int maxLoad = 2, int injured = 3, SaveLevelData? saved = null, bool start = true)
    {
        w.MembersMultiplier.baseMultiplier = crew;
        var people = new List<InjuredCharacter>();
        for (int i = 0; i < injured; i++)
        {
            var person = Designer.Add<InjuredCharacter>("injured " + i, p => p.transform.position = InjuredSpots[i]);
            // The ids are set before the manager exists, because the saved record refers to people
            // by id when it is handed over below.
            person.gameObject.AddComponent<Entity>().WithId(Id(i));
            people.Add(person);
        }
        var cycle = CodeLevel.TruckCycle("ambulance", maxLoad);
        var template = CodeLevel.CrewTemplate<RescueCharacter>("rescuer", r =>
        {
            r.walkSpeed = 6f;
            r.carrySpeed = 4f;
        });
        var world = World.Current;
        // The manager gets its template, crew and saved state between BeginBuild and EndBuild, so
        // it doesn't start up half configured. EndBuild sits in the finally block so that a
        // failure in between can't leave the world in build mode.
        world.BeginBuild();
        RescueManager manager;
        try
        {
            manager = new GameObject("rescue").AddComponent<RescueManager>();
            manager.enabled = start;
            manager.rescueCharacterTemplate = template;
            w.Crew(manager, cycle);
            if (saved != null) manager.SetSaveState(ref saved);
        }
        finally
        {
            world.EndBuild();
        }
        var level = new Level { World = w, Manager = manager, Injured = people };
        // Listening only after the build is early enough: even a level with nobody left to rescue
        // reports completion in its first stepped frame, not during the build.
        manager.onComplete.AddListener(() =>
        {
            level.Completions++;
            level.CompletedAtFrame = Time.frameCount;
            level.LoadsAtComplete = w.Loads;
        });
        w.WatchLoads(cycle);
        return level;
    }

    [Fact]
    public void EveryInjuredPersonIsRescuedOnceWithOneSaleAndLoadedAndThePhaseCompletesWhenTheLastRunEnds()
    {
        using var w = new PhaseWorld();
        var record = new SaveLevelData();
        var level = Build(w, crew: 2, maxLoad: 2, saved: record);
        var cycle = level.Manager.truckAction!;
        int lastRunEnd = -1;
        int trips = 0;
        bool wasParked = false;
        Assert.True(w.Run(() =>
        {
            // A run seen in its End state in one frame is cleared in the next, hence the + 1. The
            // last value noted is the frame in which the phase is expected to complete.
            foreach (var run in level.Manager.rescueActions)
                if (run.CurrentState == CharacterAction.State.End) lastRunEnd = Time.frameCount + 1;
            // Counts the moments at which the ambulance becomes free, not the frames it stands
            // there, so a long stop is still one trip.
            if (cycle.IsFree && !wasParked) trips++;
            wasParked = cycle.IsFree;
            return level.Completions > 0;
        }));

        Assert.Equal(1, level.Completions);
        Assert.Equal(lastRunEnd, level.CompletedAtFrame);
        Assert.Equal(3, w.Sales);
        Assert.Equal(3, level.LoadsAtComplete);
        // Three sales bring 30, so each rescue pays 10 and none is paid twice.
        Assert.Equal(30f, w.Game.money);
        Assert.Equal(new[] { Id(0), Id(1), Id(2) }, record.entities.Select(e => e.id).Order());
        Assert.Empty(level.Manager.rescueActions);
        Assert.Empty(level.Manager.injuredCharacters);
        // Two stops: the first left full with two people, the second holds the third.
        Assert.Equal(2, trips);

        w.Host.Step(3);
        Assert.All(level.Injured, p => Assert.True(p == null));
        Assert.False(cycle.IsFree); // sent off with its partial load
        Assert.False(cycle.RequestTruck);
        Assert.Empty(level.Manager.rescueCharacters);
        Assert.False(w.MembersUpgrade.enabled);
    }

    [Fact]
    public void ALevelWhoseInjuredWereAllRescuedBeforeCompletesBeforeItsFirstFrameWithoutCrewOrVehicle()
    {
        using var w = new PhaseWorld();
        var record = new SaveLevelData();
        // Built as an earlier session would have left the record: everyone rescued.
        for (int i = 0; i < 3; i++) record.entities.Add(new SaveEntityData { id = Id(i), destroyed = true });
        var level = Build(w, saved: record);

        Assert.All(level.Injured, p => Assert.True(p == null)); // removed at once, not at the end of the frame
        Assert.Empty(level.Manager.injuredCharacters);
        // Completion takes a single step, and the thirty that follow must bring neither a rescuer
        // nor the truck into view.
        w.Host.Step();
        Assert.Equal(1, level.Completions);
        w.Host.Step(30);
        Assert.Empty(Object.FindObjectsOfType<RescueCharacter>(true));
        Assert.False(level.Manager.truckAction!.truck!.gameObject.activeSelf);
        Assert.Equal(0, w.Sales);
    }

    [Fact]
    public void PeopleTheSavedStateListsAreGoneAtLevelStartAndTheRestAreRescued()
    {
        using var w = new PhaseWorld();
        var record = new SaveLevelData();
        record.entities.Add(new SaveEntityData { id = Id(1), destroyed = true });
        // An id that matches nobody must be ignored without an error, and without costing one of
        // the people present.
        record.entities.Add(new SaveEntityData { id = "not-in-this-level", destroyed = true });
        var level = Build(w, saved: record);

        Assert.True(level.Injured[1] == null);
        Assert.Equal(2, level.Manager.injuredCharacters.Count);
        Assert.True(w.Run(() => level.Completions > 0));
        Assert.Equal(2, w.Sales);
        // The two entries from before stay, the unknown one included, and the two people rescued
        // now are added.
        Assert.Equal(4, record.entities.Count);
    }

    [Fact]
    public void RescuersBeyondTheInjuredAreMarkedInTheirFirstFrameAndGoneInTheNext()
    {
        using var w = new PhaseWorld();
        var level = Build(w, crew: 4, injured: 2);
        w.Host.Step(); // start: the crew is created, and in the same frame two are paired and two find nobody
        var crew = level.Manager.rescueCharacters.ToArray();
        Assert.Equal(4, crew.Length);
        // Priorities count up from 10 in order of creation, so no two rescuers share one.
        Assert.Equal(new[] { 10, 11, 12, 13 }, crew.Select(r => r.Agent!.avoidancePriority));
        Assert.Equal(new[] { false, false, true, true }, crew.Select(r => r.Destroyed));
        Assert.Equal(new[] { false, false, true, true }, crew.Select(r => r.IsFree));

        w.Host.Step();
        Assert.True(crew[2] == null && crew[3] == null);
        Assert.True(crew[0] != null && crew[1] != null); // busy: they finish their run first
        // The surplus rescuers are already gone, but the manager's own list is checked only after
        // one further frame.
        w.Host.Step();
        Assert.Equal(2, level.Manager.rescueCharacters.Count);
    }

    [Fact]
    public void APlaceBoughtWhileAMarkedRescuerIsStillBusyIsFilledAtOnce()
    {
        using var w = new PhaseWorld();
        var level = Build(w, crew: 2, injured: 3);
        w.Host.Step(2);
        var crew = level.Manager.rescueCharacters.ToArray();
        // Changing the base alone doesn't resize the crew here; the purchase in the next statement
        // triggers the update.
        w.MembersMultiplier.baseMultiplier = 1f;
        w.Buy(w.TimerUpgrade); // the crew update marks the second rescuer, busy with its run
        Assert.True(crew[1].Destroyed);

        w.Buy(w.MembersUpgrade); // two places again: the marked rescuer is leaving, so a new one comes
        var staying = level.Manager.rescueCharacters.Where(r => !r.Destroyed).ToList();
        // A base of 1 plus one members level makes two places. The marked rescuer doesn't count
        // towards them and isn't taken back, so the two are the first rescuer and a new one.
        Assert.Equal(2, staying.Count);
        Assert.Same(crew[0], staying[0]);
        Assert.False(crew[0].Destroyed);
        Assert.True(w.Run(() => level.Completions > 0));
        Assert.Equal(3, w.Sales);
    }

    [Fact]
    public void ANegativeCrewSizeMeansNoCrewAndTheAmbulanceStillComes()
    {
        using var w = new PhaseWorld();
        var level = Build(w, crew: -1);
        w.Host.Step(2);
        Assert.Empty(level.Manager.rescueCharacters);
        Assert.True(level.Manager.truckAction!.truck!.gameObject.activeSelf);
        // Starting from -1, the first purchase brings the size to 0 and the second to 1, so a
        // single rescuer appears.
        w.Buy(w.MembersUpgrade);
        w.Buy(w.MembersUpgrade);
        Assert.Single(level.Manager.rescueCharacters);
        Assert.True(w.Run(() => level.Completions > 0));
    }

    [Fact]
    public void CrewSizeFollowsTheMembersUpgradeAndMarkedMembersLeaveWhenFree()
    {
        using var w = new PhaseWorld();
        var level = Build(w, crew: 1, injured: 3);
        w.Host.Step(2);
        Assert.Single(level.Manager.rescueCharacters);

        w.Buy(w.MembersUpgrade); // 1 + 1 per level
        Assert.Equal(2, level.Manager.rescueCharacters.Count); // at once, at the spawn point
        Assert.Equal(new Vector3(0f, 0f, -2f), level.Manager.rescueCharacters[1].transform.position);
        w.Host.Step(2);

        // A base of 0 plus the one level already bought gives 1, so the member created last is
        // marked and the first stays.
        w.MembersMultiplier.baseMultiplier = 0f; // the crew update now wants one member
        w.Buy(w.TimerUpgrade);
        var crew = level.Manager.rescueCharacters.ToArray();
        Assert.Equal(new[] { false, true }, crew.Select(r => r.Destroyed));
        w.Host.Step(3);
        Assert.True(crew[0] != null && crew[1] != null); // the second is still busy with its run
        Assert.True(w.Run(() => crew[1] == null));
        Assert.True(crew[0] != null);
        Assert.True(w.Run(() => level.Completions > 0));
        Assert.Equal(3, w.Sales);
    }

    [Fact]
    public void ACareTimeChangeReachesRunningCareStepsAndTheMembersUpgradeSwitchesOffOnceAllAreAssigned()
    {
        using var w = new PhaseWorld();
        // Fifty seconds of care keep the three runs in that step long enough to change its
        // duration while they are in it.
        w.TimerMultiplier.baseMultiplier = 50f;
        var level = Build(w, crew: 3, injured: 3);
        Assert.True(w.Run(() => level.Manager.rescueActions.Count == 3));
        w.Host.Step();
        Assert.False(w.MembersUpgrade.enabled); // runs go on, but nobody is left to assign
        var run = level.Manager.rescueActions[0];
        Assert.True(w.Run(() => run.timer!.time > 1f));
        Assert.Equal(50f, run.timer!.duration);
        Assert.Equal(CharacterAction.State.Action, run.timer.CurrentState);

        // No upgrade is bought this time, so the running step has to pick up the new duration by
        // itself within two frames.
        w.TimerMultiplier.baseMultiplier = 0.5f; // below the elapsed care time: the step ends at once
        w.Host.Step(2);
        Assert.Equal(0.5f, run.timer.duration);
        Assert.NotEqual(CharacterAction.State.Action, run.timer.CurrentState);
        Assert.True(w.Run(() => w.Sales > 0, maxFrames: 3)); // paid when the shortened step ends, not at delivery
    }

    [Fact]
    public void DestroyLeavesNothingOfThePhaseBehind()
    {
        using var w = new PhaseWorld();
        var level = Build(w, crew: 2, injured: 3);
        // Waits for two active runs before any sale, then goes on a little, so Destroy strikes
        // while rescuers, runs and the ambulance are all in use.
        Assert.True(w.Run(() => level.Manager.rescueActions.Count == 2 && w.Sales == 0));
        w.Host.Step(20);
        level.Manager.Destroy();
        w.Host.Step();

        // Passing true includes inactive objects, so something merely hidden instead of destroyed
        // would fail these checks.
        Assert.Empty(Object.FindObjectsOfType<InjuredCharacter>(true));
        Assert.Empty(Object.FindObjectsOfType<RescueCharacter>(true));
        Assert.Empty(Object.FindObjectsOfType<RescueAction>(true));
        Assert.Empty(Object.FindObjectsOfType<Truck>(true));
        Assert.True(level.Manager != null); // the manager's own object stays
        // Ten more frames must pass without an exception from a remaining callback or reference to
        // something destroyed.
        w.Host.Step(10);
    }
}
