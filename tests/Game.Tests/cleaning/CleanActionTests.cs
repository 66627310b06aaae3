/*
 * Follows single cleaning runs from the first walk to the delivery on the truck. A helper builds
 * worker templates out of parts with tools, an animator and a carry point, another sets up a level
 * with one group of three pieces and a crew of one, and the tests then step the world until a
 * chosen action of the run reaches a chosen state. They check which tools, triggers and icons show
 * on the way and where the debris ends up, for a worker carrying one piece and for a machine
 * carrying a whole group.
 */
using System.Numerics;
using Aftermath.Engine;

namespace Game.Tests.cleaning;

public class CleanActionTests
{
    private sealed class Part
    {
        public required CleaningCharacterEvents Events;
        public required GameObject EnterTool, ActionTool, LeaveTool;
        public required Animator Animator;
    }

    /// <summary>
    /// Active and enabled are separate because a part can be out of use in either way, and both
    /// must keep its tools hidden. Without a carry point the part gets one of its own; the machine
    /// passes the point that hangs under its magnet.
    /// </summary>
    private static void AddPart(GameObject worker, string name, bool active, bool enabled, Transform? carry = null)
    {
        var world = World.Current;
        var go = GameObject.CreateTemplate(name, world);
        go.transform.SetParent(worker.transform, false);
        go.SetActive(active);
        var part = go.AddComponent<CleaningCharacterEvents>();
        part.enabled = enabled;
        part.animator = go.AddComponent<Animator>();
        GameObject Tool(string tool)
        {
            var t = GameObject.CreateTemplate(tool, world);
            t.transform.SetParent(go.transform, false);
            return t;
        }
        part.enterTool = Tool("shovel");
        part.actionTool = Tool("hammer");
        part.leaveTool = Tool("sack");
        // The tests ask the animator for these same three trigger names.
        part.enterTrigger = "Walk";
        part.actionTrigger = "Work";
        part.leaveTrigger = "Carry";
        if (carry == null)
        {
            carry = GameObject.CreateTemplate("hands", world).transform;
            carry.SetParent(go.transform, false);
        }
        part.carryPosition = carry;
    }

    /// <summary>
    /// Starts from the worker of the run, not from the template, because the tests look at what the
    /// character in the level shows.
    /// </summary>
    private static Part Find(CleaningCharacter worker, string name)
    {
        var part = worker.transform.Find(name)!.GetComponent<CleaningCharacterEvents>()!;
        return new Part { Events = part, EnterTool = part.enterTool!, ActionTool = part.actionTool!, LeaveTool = part.leaveTool!, Animator = part.animator! };
    }

    /// <summary>One group of three pieces a few metres ahead, a crew of one made from <paramref name="template"/>.</summary>
    private static (CleaningManager Manager, WreckageGroup Group) Build(PhaseWorld w, CleaningCharacter template, bool machine)
    {
        // A crew of one machine takes three members, as PhaseWorld sets membersToMachinesRatio to
        // 3, and two bought upgrade levels, as it sets machineUpgradeLevel to 2.
        w.MembersMultiplier.baseMultiplier = machine ? 3f : 1f;
        if (machine)
        {
            w.Buy(w.TimerUpgrade);
            w.Buy(w.TimerUpgrade);
        }
        var world = World.Current;
        world.BeginBuild();
        try
        {
            var groupGo = new GameObject("group");
            groupGo.transform.position = new Vector3(3f, 0f, 6f);
            var group = groupGo.AddComponent<WreckageGroup>();
            for (int p = 0; p < 3; p++)
            {
                var piece = new GameObject("piece " + p);
                // The pieces lie in a row at X = 2.6, 3.0 and 3.4, so each can be recognised by
                // its position later.
                piece.transform.position = new Vector3(2.6f + p * 0.4f, 0f, 6.3f);
                group.Children.Add(piece);
            }
            var manager = new GameObject("cleaning").AddComponent<CleaningManager>();
            // Only the template for the wanted kind of crew is set; the other stays null.
            manager.cleaningCharacterTemplate = machine ? null : template;
            manager.machineCharacterTemplate = machine ? template : null;
            manager.spawnPosition = CodeLevel.Point("spawn", 0f, -2f);
            manager.truckAction = CodeLevel.TruckCycle("truck", 3);
            manager.timerUpgrade = w.TimerUpgrade;
            manager.timerMultiplier = w.TimerMultiplier;
            manager.membersMultiplier = w.MembersMultiplier;
            manager.bonusProduct = w.Product;
            return (manager, group);
        }
        finally
        {
            // In a finally block, so that an exception during the setup does not leave the world
            // in its build phase.
            world.EndBuild();
        }
    }

    [Fact]
    public void ToolsShowOnActiveEnabledPartsOnlyTriggersFireEveryFrameAndTheIconShowsWhileWaiting()
    {
        using var w = new PhaseWorld();
        var template = CodeLevel.CrewTemplate<CleaningCharacter>("worker", c =>
        {
            AddPart(c.gameObject, "body", active: true, enabled: true);
            AddPart(c.gameObject, "hidden", active: false, enabled: true);
            AddPart(c.gameObject, "disabled", active: true, enabled: false);
        });
        var (manager, _) = Build(w, template, machine: false);
        manager.truckAction!.truck!.CharacterMovement!.speed = 0.5f; // still on its way in when the cleaning ends
        // Waits for the action step of the walk in, since the tools and triggers are checked from
        // there on.
        Assert.True(w.Run(() => manager.cleaningActions.Count == 1 && manager.cleaningActions[0].enter!.CurrentState == CharacterAction.State.Action));
        var run = manager.cleaningActions[0];
        var worker = run.cleaningCharacter!;
        var parts = new[] { Find(worker, "body"), Find(worker, "hidden"), Find(worker, "disabled") };

        // Clears the trigger, runs one frame and expects it to be set again, which shows that it
        // fires in every frame of the step; a trigger fired once on entry would stay cleared. The
        // first part must show the given tool, while the inactive and the disabled part must show
        // no tool and receive no trigger.
        void Expect(string trigger, Func<Part, GameObject> shown)
        {
            foreach (var part in parts) part.Animator.ResetTrigger(trigger);
            w.Host.Step();
            Assert.True(parts[0].Animator.IsTriggerSet(trigger)); // again in this frame, not once per step
            Assert.True(shown(parts[0]).activeSelf);
            foreach (var other in parts.Skip(1))
            {
                Assert.False(other.Animator.IsTriggerSet(trigger));
                Assert.False(other.EnterTool.activeSelf || other.ActionTool.activeSelf || other.LeaveTool.activeSelf);
            }
        }

        Expect("Walk", p => p.EnterTool);
        Expect("Walk", p => p.EnterTool);
        Assert.False(parts[0].ActionTool.activeSelf || parts[0].LeaveTool.activeSelf);
        Assert.True(w.Run(() => run.timer!.CurrentState == CharacterAction.State.Action));
        Expect("Work", p => p.ActionTool);
        Expect("Work", p => p.ActionTool);
        Assert.False(parts[0].EnterTool.activeSelf);

        // The truck is still on its way in: the worker waits with its icon until the parked truck releases it.
        var icon = worker.waitIcon!.gameObject;
        Assert.True(w.Run(() => run.waitForTruck!.CurrentState == CharacterAction.State.Action));
        // The state has only just become Action; one more frame lets the waiting step itself run
        // and show the icon.
        w.Host.Step();
        Assert.True(icon.activeSelf);
        Assert.True(w.Run(() => run.leave!.CurrentState == CharacterAction.State.Action));
        Assert.False(icon.activeSelf);
        Expect("Carry", p => p.LeaveTool);
        var piece = run.wreckage!;
        // The piece has to hang on the carry point of the part in use, not on that of the hidden
        // or the disabled one.
        Assert.Same(parts[0].Events.carryPosition, piece.transform.parent);

        Assert.True(w.Run(() => run.actionDone));
        Assert.All(parts, p => Assert.False(p.EnterTool.activeSelf || p.ActionTool.activeSelf || p.LeaveTool.activeSelf));
        // On delivery the piece changes its parent from the worker to the drop position of the
        // truck and has a rigidbody from then on.
        Assert.Same(manager.truckAction!.truck!.dropPosition, piece.transform.parent);
        Assert.NotNull(piece.rigidbody);
    }

    [Fact]
    public void DebrisBroughtToAVehicleWithoutABedIsTakenNotLeftAtTheWorldOrigin()
    {
        using var w = new PhaseWorld();
        var template = CodeLevel.CrewTemplate<CleaningCharacter>("worker", c => AddPart(c.gameObject, "body", active: true, enabled: true));
        var (manager, _) = Build(w, template, machine: false);
        // Removed before the first frame, so the whole run meets a truck with no place to put the
        // debris.
        manager.truckAction!.truck!.dropPosition = null;
        Assert.True(w.Run(() => manager.cleaningActions.Count == 1));
        var run = manager.cleaningActions[0];
        // Fetched while the run is starting, because the piece is expected to be gone by the time
        // it is checked.
        var piece = run.wreckage!;
        Assert.True(w.Run(() => run.leave!.CurrentState == CharacterAction.State.End));
        // The state End is reached one frame before the end step itself runs, and the debris is
        // handed over there.
        w.Host.Step();
        // Engine objects compare equal to null once destroyed, which is how a taken piece shows;
        // otherwise the message tells where it was left.
        Assert.True(piece == null, piece == null ? "" : $"left at {piece.transform.position}");
        Assert.True(w.Run(() => run.actionDone)); // the delivery still counts
    }

    /// <summary>
    /// The same group job with two endings. When cleaning outlasts the descent of the magnet, the
    /// test ends as soon as the three pieces follow the carry point. When it is over sooner, no
    /// piece may get a magnet, yet the group must still be delivered, from where it lay.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)] // over before the magnet has come down (4 s of tween time)
    [InlineData(8f, true)]
    public void AGroupIsAttachedOnlyOnceTheMagnetIsDownElseDroppedWhereItLies(float cleaningTime, bool attached)
    {
        using var w = new PhaseWorld();
        w.TimerMultiplier.baseMultiplier = cleaningTime;
        var template = CodeLevel.CrewTemplate<CleaningCharacter>("machine", c =>
        {
            c.carryGroups = true;
            var world = World.Current;
            var magnet = GameObject.CreateTemplate("magnet", world).transform;
            magnet.SetParent(c.transform, false);
            var carry = GameObject.CreateTemplate("carry", world).transform;
            // The carry point is a child of the magnet, so it goes down and up with it and takes
            // attached pieces along.
            carry.SetParent(magnet, false);
            carry.localPosition = new Vector3(0f, -0.5f, 0.5f); // half a unit ahead of the machine, under the magnet
            var controller = c.gameObject.AddComponent<MagnetController>();
            controller.minHeight = 0.5f;
            controller.maxHeight = 3f;
            controller.percent = 1f;
            controller.magnet = magnet;
            AddPart(c.gameObject, "body", active: true, enabled: true, carry);
        });
        var (manager, group) = Build(w, template, machine: true);
        // Taken before the first frame, as the reference for pieces that must not move sideways.
        var where = group.Wreckage.Select(p => p.transform.position).ToArray();
        Assert.True(w.Run(() => manager.cleaningActions.Count == 1));
        var run = manager.cleaningActions[0];
        // A machine with carryGroups set works on the group as a whole, not on one of its pieces.
        Assert.Same(group, run.wreckage);
        if (attached)
        {
            var carryPoint = run.cleaningCharacter!.GetComponentInChildren<CleaningCharacterEvents>()!.carryPosition!;
            Assert.True(w.Run(() => group.Wreckage.All(p => p.magnet == carryPoint), 2000));
            return;
        }
        // As soon as the wait for the truck has left None, the cleaning step is over and nothing
        // can be attached any more.
        Assert.True(w.Run(() => run.waitForTruck!.CurrentState != CharacterAction.State.None));
        Assert.All(group.Wreckage, p => Assert.Null(p.magnet));

        Assert.True(w.Run(() => run.actionDone));
        var bed = manager.truckAction!.truck!.dropPosition;
        for (int i = 0; i < where.Length; i++)
        {
            var piece = group.Wreckage[i];
            // The bed becomes the parent although the piece keeps its place in the world. Height
            // is not compared, since a piece with a rigidbody may fall.
            Assert.Same(bed, piece.transform.parent);
            Assert.NotNull(piece.rigidbody);
            Assert.Equal(where[i].X, piece.transform.position.X, 3); // dropped where it lay, not over the bed
            Assert.Equal(where[i].Z, piece.transform.position.Z, 3);
        }
    }
}
