/*
 * Covers how people and rescuers look during a rescue: the random look of an injured person, and
 * the tools, triggers, speeds and carry point of a rescuer with two looks. AddLook equips a
 * rescuer template, the RescueManager provides the working rescuer, and Find reads the looks back
 * from it. The tests wait for a step of the run to become active, then step one more frame before
 * checking what it caused.
 */
using System.Numerics;
using Aftermath.Engine;

namespace Game.Tests.rescue;

public class RescueActionTests
{
    private sealed class Look
    {
        public required RescueCharacterEvents Events;
        public required GameObject EnterTool, LeaveTool;
        public required Animator Animator;
    }

    /// <summary>
    /// Gives the template a child with its own animator, tools and carry point. Only one look is
    /// added as active, which lets the test tell whether effects reach the inactive one too.
    /// </summary>
    private static Look AddLook(GameObject rescuer, string name, bool active)
    {
        var world = World.Current;
        var go = GameObject.CreateTemplate(name, world);
        go.transform.SetParent(rescuer.transform, false);
        go.SetActive(active);
        var look = go.AddComponent<RescueCharacterEvents>();
        look.animator = go.AddComponent<Animator>();
        look.enterTool = GameObject.CreateTemplate("stretcher", world);
        look.enterTool.transform.SetParent(go.transform, false);
        look.leaveTool = GameObject.CreateTemplate("blanket", world);
        look.leaveTool.transform.SetParent(go.transform, false);
        look.enterTrigger = "Run";
        look.exitTrigger = "Carry";
        var carry = GameObject.CreateTemplate("carry", world).transform;
        carry.SetParent(go.transform, false);
        carry.localPosition = new Vector3(0f, 1f, 0.5f);
        look.injuredPosition = carry;
        return new Look { Events = look, EnterTool = look.enterTool, LeaveTool = look.leaveTool, Animator = look.animator };
    }

    /// <summary>
    /// Looks are fetched again by name from the rescuer in the run, because the objects AddLook
    /// worked with belong to the template.
    /// </summary>
    private static Look Find(RescueCharacter rescuer, string name)
    {
        var look = rescuer.transform.Find(name)!.GetComponent<RescueCharacterEvents>()!;
        return new Look { Events = look, EnterTool = look.enterTool!, LeaveTool = look.leaveTool!, Animator = look.animator! };
    }

    /// <summary>
    /// Three inactive looks go in; one must remain, switched on and used as the person's animator.
    /// </summary>
    [Fact]
    public void AnInjuredPersonKeepsOneRandomLookAndStartsInPain()
    {
        using var w = new PhaseWorld(seed: 5);
        Animator[] animators = [];
        var person = Designer.Add<InjuredCharacter>("injured", p =>
        {
            var models = new GameObject("Models").transform;
            models.SetParent(p.transform, false);
            animators = Enumerable.Range(0, 3).Select(i =>
            {
                var look = new GameObject("look " + i);
                look.transform.SetParent(models, false);
                look.SetActive(false);
                return look.AddComponent<Animator>();
            }).ToArray();
        });
        var kept = person.transform.Find("Models")!;
        w.Host.Step();
        Assert.Equal(1, kept.childCount);
        var chosen = kept.GetChild(0).gameObject;
        Assert.True(chosen.activeSelf);
        Assert.Same(chosen.GetComponent<Animator>(), person.animator);
        // Destroyed engine objects compare equal to null, so this counts the two looks that were
        // removed.
        Assert.Equal(2, animators.Count(a => a == null));
        Assert.Single(new[] { "Pain1", "Pain2", "Pain3" }, t => person.animator!.IsTriggerSet(t));
        // The test sets no rescue position, so the person's own transform has to serve as one.
        Assert.Same(person.transform, person.rescuePosition);
    }

    [Fact]
    public void ToolsShowOnTheActiveLookOnlySpeedsFollowTheStepAndThePersonFollowsALookChange()
    {
        using var w = new PhaseWorld();
        // With a base of 1 and no upgrade bought there is a single rescuer, so rescueActions[0] is
        // the only run to follow.
        w.MembersMultiplier.baseMultiplier = 1f;
        var person = Designer.Add<InjuredCharacter>("injured", p => p.transform.position = new Vector3(4f, 0f, 4f));
        var template = CodeLevel.CrewTemplate<RescueCharacter>("rescuer", r =>
        {
            r.walkSpeed = 5f;
            r.carrySpeed = 2f;
            AddLook(r.gameObject, "plain", active: true);
            AddLook(r.gameObject, "upgraded", active: false);
        });
        var manager = Designer.Add<RescueManager>("rescue", m =>
        {
            m.rescueCharacterTemplate = template;
            m.spawnPosition = CodeLevel.Point("spawn", 0f, -2f);
            m.truckAction = CodeLevel.TruckCycle("ambulance", 1);
            m.timerMultiplier = w.TimerMultiplier;
            m.membersMultiplier = w.MembersMultiplier;
            m.bonusProduct = w.Product;
        });
        Assert.True(w.Run(() => manager.rescueActions.Count == 1 && manager.rescueActions[0].enter!.CurrentState == CharacterAction.State.Action));
        var run = manager.rescueActions[0];
        var rescuer = run.rescueCharacter!;
        var plain = Find(rescuer, "plain");
        var upgraded = Find(rescuer, "upgraded");
        w.Host.Step();
        // The agent's speed is walkSpeed on the way to the person and becomes carrySpeed, 2, once
        // the leave step is active.
        Assert.Equal(5f, rescuer.CharacterMovement!.speed);
        Assert.True(plain.EnterTool.activeSelf);
        Assert.False(upgraded.EnterTool.activeSelf);
        Assert.True(plain.Animator.IsTriggerSet("Run"));
        Assert.False(upgraded.Animator.IsTriggerSet("Run"));

        Assert.True(w.Run(() => run.timer!.CurrentState == CharacterAction.State.Action));
        w.Host.Step();
        Assert.False(plain.EnterTool.activeSelf);
        Assert.True(plain.Animator.IsTriggerSet("TakeCare"));

        Assert.True(w.Run(() => run.leave!.CurrentState == CharacterAction.State.Action));
        w.Host.Step();
        Assert.Equal(2f, rescuer.CharacterMovement!.speed);
        Assert.True(plain.LeaveTool.activeSelf);
        Assert.False(upgraded.LeaveTool.activeSelf);
        // The person is carried by being made a child of the active look's carry point, with no
        // offset left, so it moves along with the rescuer.
        Assert.Same(plain.Events.injuredPosition, person.transform.parent);
        Assert.Equal(Vector3.Zero, person.transform.localPosition);

        // A visual upgrade swaps the look mid-carry: the person moves to the new carry point in the next frame.
        plain.Events.gameObject.SetActive(false);
        upgraded.Events.gameObject.SetActive(true);
        w.Host.Step();
        Assert.Same(upgraded.Events.injuredPosition, person.transform.parent);
        Assert.True(upgraded.LeaveTool.activeSelf);
        Assert.False(plain.LeaveTool.activeSelf);

        // The person is destroyed on delivery; by then the tool of the look now in use must be
        // hidden and the rescuer ready for another run.
        Assert.True(w.Run(() => person == null));
        Assert.False(upgraded.LeaveTool.activeSelf);
        Assert.True(rescuer.IsFree);
    }
}
