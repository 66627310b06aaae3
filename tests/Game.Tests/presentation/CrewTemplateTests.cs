/*
 * Instantiates shipped templates in a headless world, steps it frame by frame and checks what a
 * player would see. The private helpers build a vehicle with its truck cycle, a wreckage group, or
 * a cleaning crew. A test then sets upgrades and multipliers, lets the managers spawn their
 * characters, and looks up parts by transform path, so renaming a child in a template breaks the
 * lookups here. Poses and carried loads last only some frames, so the tests watch them during the
 * run and collect them in flags or sets, then assert at the end.
 */
using System.Numerics;
using Aftermath.Engine;
using IdleFramework;
using Object = Aftermath.Engine.Object;

namespace Game.Tests.presentation;

/// <summary>The shipped crew and vehicle templates at work in a small level: poses, tools, the magnet, the vehicles' beds.</summary>
public class CrewTemplateTests
{
    // The SDK's assets are checked where the SDK's kinds are known.
    [Fact]
    public void ShippedTemplatesLoad()
        => Assert.DoesNotContain(new ContentStore().CheckAll(), e => e.Message.StartsWith("Templates/", StringComparison.Ordinal));

    /// <summary>
    /// Loading and the component lookup share one null chain, so the exception is the same whether
    /// the template is absent or lacks a T on the object loaded.
    /// </summary>
    private static T Template<T>(string name) where T : Component
        => Resources.Load<GameObject>(name)?.GetComponent<T>() ?? throw new InvalidOperationException(name + " is missing");

    /// <summary>A vehicle built from a template on the phase world's road, with its truck cycle.</summary>
    private static TruckAction Vehicle(string template, int maxLoad)
    {
        // The vehicle starts on the same spot as the "enter" point below and is turned a quarter
        // about the vertical, in line with a route that runs along X from -12 through 0 to 12 at a
        // constant Z of -6.
        var vehicle = Object.Instantiate(Resources.Load<GameObject>(template)!, new Vector3(-12f, 0f, -6f), MathQ.Euler(0f, 90f, 0f));
        var cycle = Designer.Add<TruckAction>(template + " cycle", c =>
        {
            c.truck = vehicle.GetComponent<Truck>();
            c.maxLoad = maxLoad;
            c.enterPosition = CodeLevel.Point("enter", -12f, -6f);
            c.stopPosition = CodeLevel.Point("stop", 0f, -6f);
            c.leavePosition = CodeLevel.Point("leave", 12f, -6f);
        });
        return cycle;
    }

    /// <summary>A wreckage group at <paramref name="at"/> of box pieces placed about it, built as a level is; gives the pieces.</summary>
    private static List<GameObject> GroupOf(Vector3 at, params (string Name, Vector3 Spot)[] spots)
    {
        // The layer is looked up by name, so the test does not depend on the layer's number.
        int wreckageLayer = LayerMask.NameToLayer("Wreckage");
        var pieces = new List<GameObject>();
        var world = World.Current;
        // The pieces are parented and listed in the group's Children before EndBuild, so the group
        // is complete when the build closes. The finally closes it even if a piece throws, which
        // keeps the world from being left in build mode.
        world.BeginBuild();
        try
        {
            var groupGo = new GameObject("group");
            groupGo.transform.position = at;
            foreach (var (name, spot) in spots)
            {
                var piece = new GameObject(name) { layer = wreckageLayer };
                // With false the piece takes the parent's space instead of keeping its world
                // position, and the spot is then an offset: a group at (4, 0, 5) with spot (-0.5,
                // 0.3, 0) puts the piece at (3.5, 0.3, 5).
                piece.transform.SetParent(groupGo.transform, false);
                piece.transform.localPosition = spot;
                piece.AddComponent<BoxCollider>();
                pieces.Add(piece);
            }
            groupGo.AddComponent<WreckageGroup>().Children.AddRange(pieces);
        }
        finally
        {
            world.EndBuild();
        }
        return pieces;
    }

    /// <summary>A cleaning crew of the shipped worker and magnet machine, with its truck cycle.</summary>
    private static (TruckAction Cycle, CleaningManager Manager) Cleaning(PhaseWorld w, int maxLoad)
    {
        var cycle = Vehicle("Templates/Vehicles/Truck", maxLoad);
        var manager = Designer.Add<CleaningManager>("cleaning", m =>
        {
            m.cleaningCharacterTemplate = Template<CleaningCharacter>("Templates/Crew/Worker");
            m.machineCharacterTemplate = Template<CleaningCharacter>("Templates/Crew/MagnetMachine");
            w.Crew(m, cycle);
        });
        return (cycle, manager);
    }

    /// <summary>
    /// The seeds are fixed, so the looks picked are the same on every run. Twenty-four worlds are
    /// enough only if those seeds between them hit all four looks; a change in how random numbers
    /// are drawn can therefore upset the last assertion.
    /// </summary>
    [Fact]
    public void AnInjuredPersonIsBuiltInOneLookPickedFromAllFour()
    {
        Color Parsed(string hex) => Color.TryParseHtml(hex, out var c) ? c : throw new ArgumentException(hex);
        // Each look is recognised by its shirt colour. The position in this list serves as the
        // look's number, and a colour that is not listed gives -1, which fails the check in the
        // loop.
        var shirts = new[] { "#3D7CC9", "#F2C230", "#5E9E3A", "#F4F1EA" }.Select(Parsed).ToList();
        var worn = new HashSet<int>();
        for (int seed = 1; seed <= 24; seed++)
        {
            using var w = new PhaseWorld(seed: seed);
            var person = Object.Instantiate(Resources.Load<GameObject>("Templates/Crew/Injured")!);
            var models = person.transform.Find("Models")!;
            // Counted straight after instantiating, with no step between: the looks not chosen
            // must already be gone from the hierarchy, not merely hidden.
            Assert.Equal(1, models.childCount);
            var look = models.GetChild(0);
            Assert.True(look.gameObject.activeInHierarchy);
            // The character drives its poses through this field, so it must refer to the look that
            // was kept and not to one that was dropped.
            Assert.Same(look.GetComponent<Animator>(), person.GetComponent<InjuredCharacter>()!.animator);
            int shirt = shirts.IndexOf(look.Find("Hips/Torso")!.GetComponent<MeshRenderer>()!.color);
            Assert.True(shirt >= 0, "the look's own colours are laid on the figure");
            worn.Add(shirt);
        }
        Assert.Equal(4, worn.Count);
    }

    [Fact]
    public void RescuerWalksWithTheKitTendsThePersonAndPushesThemToTheAmbulanceOnTheGurney()
    {
        using var w = new PhaseWorld();
        w.MembersMultiplier.baseMultiplier = 1f;
        w.TimerMultiplier.baseMultiplier = 2f;
        var person = Object.Instantiate(Resources.Load<GameObject>("Templates/Crew/Injured")!, new Vector3(4f, 0f, 6f), Quaternion.Identity);
        // The argument true includes inactive objects, so a leftover hidden figure would be
        // counted too.
        Assert.Single(person.transform.Find("Models")!.GetComponentsInChildren<FigurePoser>(true));
        var help = person.transform.Find("Help")!.gameObject;
        var cycle = Vehicle("Templates/Vehicles/Ambulance", maxLoad: 2);
        var manager = Designer.Add<RescueManager>("rescue", m =>
        {
            m.rescueCharacterTemplate = Template<RescueCharacter>("Templates/Crew/Rescuer");
            w.Crew(m, cycle);
        });
        bool complete = false;
        manager.onComplete.AddListener(() => complete = true);
        // The manager's characters are read only after these steps; the list is not relied on
        // before the world has run.
        w.Host.Step(2);
        var rescuer = manager.rescueCharacters[0];
        var look = rescuer.transform.Find("Model/Volunteer")!;
        Assert.False(rescuer.transform.Find("Model/Paramedic")!.gameObject.activeSelf);
        var animator = look.GetComponent<Animator>()!;
        var kit = look.Find("Hips/RightArm/Grip/Kit")!.gameObject;
        var gurney = look.Find("Gurney")!.gameObject;
        var patient = look.Find("Gurney/Patient")!;
        var arm = look.Find("Hips/RightArm")!;
        var roof = cycle.truck!.transform.Find("Roof/Lit1")!.gameObject;

        // The run may pass through a state for only a few frames, so states are gathered in a set
        // and the other observations are latched with |=, which keeps a true once seen.
        var states = new HashSet<string>();
        var walkingArm = new HashSet<Quaternion>();
        bool kitWhileWalking = false, gurneyWhileCarrying = false, personOnGurney = false, helpWhileLying = false, helpWhileCarried = false;
        Assert.True(w.Run(() =>
        {
            // The rescuer can be destroyed before the phase reports completion. From then on its
            // animator and props must not be touched, and only the completion flag decides when to
            // stop.
            if (rescuer == null) return complete;
            states.Add(animator.currentStateName);
            // The speed condition leaves out frames where the figure stands still in the Walk
            // state, so the arm rotations collected come from real movement.
            if (animator.currentStateName == "Walk" && animator.GetFloat("Speed") > 0.5f)
            {
                // A stiff arm would add the same rotation again and leave one entry in the set;
                // more than ten distinct ones prove a swing.
                walkingArm.Add(arm.localRotation);
                kitWhileWalking |= kit.activeInHierarchy;
            }
            if (animator.currentStateName == "Carry") gurneyWhileCarrying |= gurney.activeInHierarchy;
            // Being carried is judged by parentage: the person counts as on the gurney only while
            // attached directly to its Patient transform.
            bool carried = person != null && person.transform.parent == patient;
            personOnGurney |= carried;
            if (carried) helpWhileCarried |= help.activeInHierarchy;
            else if (person != null) helpWhileLying |= help.activeInHierarchy;
            return complete;
        }));

        // The first argument is the larger set: all three named states must have been seen, while
        // further states are allowed.
        Assert.Subset(states, new HashSet<string> { "Walk", "Care", "Carry" });
        Assert.True(walkingArm.Count > 10, "the arms swing while walking");
        Assert.True(kitWhileWalking);
        Assert.True(gurneyWhileCarrying);
        Assert.True(personOnGurney);
        Assert.True(helpWhileLying, "a red cross shows who needs help");
        Assert.False(helpWhileCarried, "and goes once they are carried");
        Assert.True(roof.activeSelf, "the ambulance shows the person on board");
        Assert.Equal(1, w.Sales);
    }

    [Fact]
    public void MachineLowersItsMagnetLiftsTheWholeGroupAndDropsItIntoTheTruckBed()
    {
        using var w = new PhaseWorld();
        w.MembersMultiplier.baseMultiplier = 3f;
        w.TimerMultiplier.baseMultiplier = 5f;
        // Bought twice before the crew is made, so that its single member is a machine and not a
        // worker; the CarryGroups check below confirms it.
        w.Buy(w.TimerUpgrade);
        w.Buy(w.TimerUpgrade);
        var pieces = GroupOf(new Vector3(4f, 0f, 5f), ("piece 0", new Vector3(-0.5f, 0.3f, 0f)), ("piece 1", new Vector3(0.5f, 0.3f, 0f)));
        var (cycle, manager) = Cleaning(w, maxLoad: 3);
        bool complete = false;
        manager.onComplete.AddListener(() => complete = true);
        w.Host.Step();
        var machine = Assert.Single(manager.cleaningCharacters);
        Assert.True(machine.CarryGroups);
        var magnet = machine.transform.Find("Body/Boom/Tip/Magnet")!;
        var grip = magnet.Find("Grip")!;
        var bed = cycle.truck!.dropPosition!;
        var heap = cycle.truck.transform.Find("Heap")!.gameObject;
        // The resting height is taken before the run as the baseline. The magnet must later drop
        // more than 1.5 below it in local units, whatever height the template gives it.
        float rest = magnet.localPosition.Y, lowest = rest;
        bool held = false, lifted = false, inBed = false;
        Assert.True(w.Run(() =>
        {
            lowest = MathF.Min(lowest, magnet.localPosition.Y);
            // All pieces must hang on the grip in the same frame; one missing or destroyed piece
            // makes this false, so picking them up one after another without holding them together
            // would not pass.
            bool attached = pieces.TrueForAll(p => p != null && p.transform.parent == grip);
            held |= attached;
            // The pieces start at a height of 0.3, so passing 1.5 means a real lift of over 1.2
            // and not just attachment on the ground.
            lifted |= attached && pieces[0].transform.position.Y > 1.5f;
            inBed |= pieces.TrueForAll(p => p != null && p.transform.parent == bed) && heap.activeSelf;
            return complete;
        }));

        Assert.True(lowest < rest - 1.5f, "the magnet comes down to the wreckage");
        Assert.True(held, "the magnet picks up every piece of the group");
        Assert.True(lifted, "and lifts them");
        Assert.True(inBed, "the pieces land in the truck bed, whose heap shows the load");
    }

    [Theory]
    [InlineData("Templates/Fx/Smoke")]
    [InlineData("Templates/Fx/Dust")]
    public void TappingATapEffectForThreeSecondsFadesItForABonusSale(string template)
    {
        using var w = new PhaseWorld();
        var camera = new GameObject("camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 14f, -10f);
        camera.transform.rotation = MathQ.Euler(55f, 0f, 0f);
        var piece = new GameObject("piece") { layer = LayerMask.NameToLayer("Wreckage") };
        piece.transform.position = new Vector3(0f, 0.4f, 0f);
        piece.AddComponent<BoxCollider>();
        var fx = Object.Instantiate(Resources.Load<GameObject>(template)!, new Vector3(0f, 0.8f, 0f), Quaternion.Identity).GetComponent<ActiveFxController>()!;
        fx.bonus = w.Product;
        // Aims 1.2 above the effect's origin, at world height 2, and projects that through the
        // camera, since the taps go in as screen positions.
        var screen = camera.WorldToScreenPoint(fx.transform.position + new Vector3(0f, 1.2f, 0f));
        var input = new InputScript(w.Host);
        // Thirty steps are half a second at 60 frames a second, so eight taps span about four
        // seconds: room for the three needed, and a bound that turns an effect that never fades
        // into a failure instead of an endless loop.
        for (int i = 0; i < 8 && fx.active; i++)
        {
            input.Tap(new Vector2(screen.X, screen.Y));
            w.Host.Step(30);
        }
        Assert.False(fx.active, "steady tapping fades the effect out");
        Assert.Equal(1, w.Sales);
    }

    [Fact]
    public void WorkerDigsWithTheShovelCarriesThePieceToTheTruckAndTurnsBuilderWithTheCleaningTimeUpgrade()
    {
        using var w = new PhaseWorld();
        w.MembersMultiplier.baseMultiplier = 1f;
        w.TimerMultiplier.baseMultiplier = 2f;
        var piece = GroupOf(new Vector3(-4f, 0f, 5f), ("piece", Vector3.Zero))[0];
        var (cycle, manager) = Cleaning(w, maxLoad: 2);
        w.Host.Step(2);
        var worker = Assert.Single(manager.members);
        var labourer = worker.transform.Find("Model/Labourer")!;
        var builder = worker.transform.Find("Model/Builder")!.gameObject;
        Assert.True(labourer.gameObject.activeSelf);
        Assert.False(builder.activeSelf);
        var animator = labourer.GetComponent<Animator>()!;
        var shovel = labourer.Find("Hips/RightArm/Grip/Shovel")!.gameObject;
        var carry = labourer.Find("Hips/Carry")!;
        bool shovelWhileDigging = false, carried = false;
        Assert.True(w.Run(() =>
        {
            if (animator.currentStateName == "Dig") shovelWhileDigging |= shovel.activeInHierarchy;
            carried |= piece.transform.parent == carry;
            // Stops in the very frame the piece reaches the bed, so the sale must be counted by
            // then and the worker is still there for the look check that follows.
            return piece.transform.parent == cycle.truck!.dropPosition;
        }));
        Assert.True(shovelWhileDigging);
        Assert.True(carried, "the worker carries the piece in its hands");
        Assert.Equal(1, w.Sales);

        // Below the machine level the cleaning-time upgrade only changes the look.
        w.Settings.machineUpgradeLevel = 5;
        // The machine level has to be raised before these purchases, because two of them are
        // enough to produce a machine in the magnet test. The swap of models is checked after one
        // more step.
        w.Buy(w.TimerUpgrade);
        w.Buy(w.TimerUpgrade);
        w.Host.Step();
        Assert.True(worker != null, "the worker is still finishing its delivery");
        Assert.False(labourer.gameObject.activeSelf);
        Assert.True(builder.activeSelf);
    }

    /// <summary>
    /// The machines in a shipped town: they must get past the parked truck and each other in its streets and finish
    /// the phase (big agents once pinned each other against the truck for good), grabbing the groups with the magnet.
    /// A machine at work can be shoved off its group by one passing by, so one miss is let through.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void MachinesClearTheFirstLevelGroupByGroupWithTheirMagnets(int seed)
    {
        using var host = new HeadlessHost(new WorldOptions { Preferences = new MemoryPreferenceStore(), Seed = seed });
        ContentStore.Attach(host.World);
        host.LoadScene(1);
        // The argument true also finds inactive objects, so the manager is found even if its phase
        // has not yet switched it on.
        var cleaning = Object.FindObjectsOfType<CleaningManager>(true)[0];
        // Levels are set directly, without paying, and before the first step, so the crew is made
        // with them already in place.
        cleaning.timerUpgrade!.level = 8;
        cleaning.membersUpgrade!.level = 3;
        host.Step(2);
        GameManager.Instance!.RescueComplete();
        // A copy taken at the start, so the total to compare with stays fixed even if the
        // manager's own list changes while groups are cleared.
        var groups = cleaning.wreckageGroups.ToList();
        var grabbed = new HashSet<WreckageGroup>();
        int machines = 0;
        // The limit is 18,000 frames, five minutes of play at 60 a second. Machines that jam run
        // into it and leave the phase at Clean, which the Rebuild assertion then catches.
        for (int frame = 0; frame < 60 * 300 && GameManager.Instance!.CurrentPhase == GameManager.Phase.Clean; frame++)
        {
            host.Step();
            machines = Math.Max(machines, cleaning.machines.Count);
            foreach (var machine in cleaning.machines)
            {
                if (machine == null) continue;
                var grip = machine.transform.Find("Body/Boom/Tip/Magnet/Grip");
                // TrueForAll is true for an empty list, so without the count check a group already
                // emptied would pass as grabbed. Comparing with one machine's grip means that
                // machine holds the whole group at once.
                foreach (var g in groups)
                    if (g != null && g.Wreckage.Count > 0 && g.Wreckage.TrueForAll(p => p != null && p.transform.parent == grip)) grabbed.Add(g);
            }
        }
        Assert.True(machines > 1, "the crew is machines only");
        Assert.Empty(cleaning.members);
        Assert.Equal(GameManager.Phase.Rebuild, GameManager.Instance!.CurrentPhase);
        Assert.InRange(grabbed.Count, groups.Count - 1, groups.Count);
    }
}
