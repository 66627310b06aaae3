/*
 * Checks the animator's state machine: transitions on float conditions and triggers, a one-shot
 * state that ends by itself, playback speed, and parameters without a controller. Build makes a
 * character with the controller from Character and a listener for the end message, on a host that
 * steps 0.25 s at a time. The expected normalized times follow from that step and the state
 * lengths.
 */
using Aftermath.Engine;

namespace Engine.Tests.animation;

public class AnimatorTests
{
    // Idle <-> Walk on the "Speed" float; "TakeCare" trigger from any state into a one-shot Care that returns to Idle.
    private static AnimatorController Character()
    {
        var idle = new AnimatorState { name = "Idle", length = 2f };
        var walk = new AnimatorState { name = "Walk", length = 1f };
        // Does not loop: at the end of its 1 s it moves on to Idle and sends "CareDone".
        var care = new AnimatorState { name = "Care", length = 1f, loop = false, next = "Idle", endMessage = "CareDone" };
        idle.transitions.Add(new AnimatorTransition { to = "Walk", conditions = { new AnimatorCondition { parameter = "Speed", mode = AnimatorConditionMode.Greater, threshold = 0.1f } } });
        walk.transitions.Add(new AnimatorTransition { to = "Idle", conditions = { new AnimatorCondition { parameter = "Speed", mode = AnimatorConditionMode.Less, threshold = 0.1f } } });
        var controller = ScriptableObject.CreateInstance<AnimatorController>();
        controller.defaultState = "Idle";
        controller.states.AddRange([idle, walk, care]);
        controller.anyStateTransitions.Add(new AnimatorTransition { to = "Care", trigger = "TakeCare" });
        return controller;
    }

    /// <summary>
    /// Counts end messages. CareDone is reached only through the endMessage text in Character, so
    /// the two names must change together.
    /// </summary>
    private sealed class CareListener : MonoBehaviour
    {
        public int calls;

        private void CareDone() => calls++;
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, CareListener Listener) Build()
    {
        var host = new HeadlessHost(fixedDelta: 0.25f);
        var go = new GameObject("character");
        var listener = go.AddComponent<CareListener>();
        var animator = go.AddComponent<Animator>();
        animator.controller = Character();
        // The component was added before it had a controller, so it is switched off and on to be
        // enabled again with one. The first test expects Idle before any step.
        animator.enabled = false;
        animator.enabled = true;
        return (host, animator, listener);
    }

    [Fact]
    public void FloatConditionsAndTriggersMoveBetweenStates()
    {
        var (host, animator, listener) = Build();
        using var _ = host;
        Assert.Equal("Idle", animator.currentStateName);
        animator.SetFloat("Speed", 0.8f);
        host.Step();
        Assert.Equal("Walk", animator.currentStateName);

        animator.SetTrigger("TakeCare");
        host.Step();
        Assert.Equal("Care", animator.currentStateName);
        // Taking the transition uses up the trigger.
        Assert.False(animator.IsTriggerSet("TakeCare"));

        animator.SetTrigger("TakeCare"); // setting it again while caring does not restart the state
        // Two steps of 0.25 s are half of Care's 1 s; a restart would leave the time short of 0.5.
        // Two more steps reach the end.
        host.Step(2);
        Assert.Equal(0.5f, animator.normalizedTime, 4);
        host.Step(2);
        Assert.Equal("Idle", animator.currentStateName);
        Assert.Equal(1, listener.calls);
    }

    [Fact]
    public void PlaybackSpeedScalesStateTime()
    {
        var (host, animator, _) = Build();
        using var __ = host;
        animator.speed = 2f;
        host.Step(2);
        // Two steps of 0.25 s at double speed play 1 s of Idle's 2 s.
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo().normalizedTime, 4);
        animator.speed = 0f;
        host.Step(4);
        Assert.Equal(0.5f, animator.normalizedTime, 4);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Idle"));
    }

    [Fact]
    public void AnimatorWithoutControllerKeepsParameters()
    {
        using var host = new HeadlessHost();
        var animator = new GameObject("a").AddComponent<Animator>();
        animator.SetTrigger("Pain1");
        animator.SetFloat("Speed", -1f);
        host.Step();
        // With no controller there is no transition to use the trigger up, so it stays set through
        // the step until it is reset by hand.
        Assert.True(animator.IsTriggerSet("Pain1"));
        animator.ResetTrigger("Pain1");
        Assert.False(animator.IsTriggerSet("Pain1"));
        Assert.Equal(-1f, animator.GetFloat("Speed"));
        Assert.Equal(string.Empty, animator.currentStateName);
    }
}
