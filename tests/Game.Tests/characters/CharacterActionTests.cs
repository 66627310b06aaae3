/*
 * Pins down the frame-by-frame life of a character action: begin, transition in, action,
 * transition out and end, followed by the idle state None. The tests start an action, step the
 * host a known number of frames and compare either the log of fired events or the state reached.
 * Small subclasses and the engine's load wait and pickup actions show how a concrete action leaves
 * its action step or does its work in it.
 */
using Aftermath.Engine;

namespace Game.Tests.characters;

public class CharacterActionTests
{
    /// <summary>Records which events fire in which frame.</summary>
    private static List<string> Record(CharacterAction action, Func<int> frame)
    {
        var log = new List<string>();
        action.onBegin.AddListener(() => log.Add($"{frame()}:begin"));
        action.onTransitionIn.AddListener(() => log.Add($"{frame()}:in"));
        action.onAction.AddListener(() => log.Add($"{frame()}:action"));
        action.onTransitionOut.AddListener(() => log.Add($"{frame()}:out"));
        action.onEnd.AddListener(() => log.Add($"{frame()}:end"));
        return log;
    }

    private sealed class EndsAfterTwoActionFrames : CharacterAction
    {
        private int frames;
        protected override void OnAction()
        {
            // The second call moves the state on, so the action event fires in exactly two frames.
            if (++frames == 2) NextState();
        }
    }

    /// <summary>
    /// Three steps pass before Begin, so the run starts in frame 4. The eight steps after it cover
    /// frames 4 to 11; action fires in 6 and 7, the second of these ends it, and frames 10 and 11
    /// add nothing to the log.
    /// </summary>
    [Fact]
    public void OneRunFiresEachStepInItsOwnFrameAndActionInTheFrameThatEndsIt()
    {
        using var host = new HeadlessHost();
        var action = new GameObject("a").AddComponent<EndsAfterTwoActionFrames>();
        var log = Record(action, () => Time.frameCount);
        host.Step(3);
        Assert.Empty(log);
        action.Begin();
        host.Step(8);
        Assert.Equal(new[] { "4:begin", "5:in", "6:action", "7:action", "8:out", "9:end" }, log);
        Assert.Equal(CharacterAction.State.None, action.CurrentState);
    }

    /// <summary>
    /// The base class does not leave the action step by itself, so action repeats in frames 3 to 5.
    /// A second Begin jumps back to the start without passing through out or end, which puts its
    /// events at log positions 5 and 6.
    /// </summary>
    [Fact]
    public void DefaultActionHoldsForeverAndRestartDuringActionNeverEnds()
    {
        using var host = new HeadlessHost();
        var action = new GameObject("a").AddComponent<CharacterAction>();
        var log = Record(action, () => Time.frameCount);
        action.Begin();
        host.Step(5);
        Assert.Equal(new[] { "1:begin", "2:in", "3:action", "4:action", "5:action" }, log);
        action.Begin();
        host.Step(2);
        Assert.Equal("6:begin", log[5]);
        Assert.Equal("7:in", log[6]);
        Assert.DoesNotContain(log, l => l.EndsWith(":end"));
    }

    [Theory]
    [InlineData(CharacterAction.State.None, CharacterAction.State.None)]
    [InlineData(CharacterAction.State.Begin, CharacterAction.State.TransitionIn)]
    [InlineData(CharacterAction.State.End, CharacterAction.State.None)]
    public void NextStateAdvancesInOrder(CharacterAction.State from, CharacterAction.State expected)
    {
        using var host = new HeadlessHost();
        var action = new GameObject("a").AddComponent<CharacterAction>();
        if (from != CharacterAction.State.None) action.Begin();
        while (action.CurrentState != from) action.NextState();
        action.NextState();
        Assert.Equal(expected, action.CurrentState);
    }

    [Fact]
    public void LoadWaitEndsOnMaxLoadEvenWithNothingLoaded()
    {
        using var host = new HeadlessHost();
        var wait = new GameObject("w").AddComponent<LoadWaitAction>();
        wait.maxLoad = 3;
        wait.Begin();
        host.Step(4);
        Assert.Equal(CharacterAction.State.Action, wait.CurrentState);
        // No load was ever added, so this call alone has to release the wait in the next frame.
        wait.MaxLoad();
        host.Step();
        Assert.Equal(CharacterAction.State.TransitionOut, wait.CurrentState);
    }

    /// <summary>
    /// The carrier is moved and scaled by 2 so that a plain reparenting would show: keeping the
    /// local values would put the item at (7, 1, 4), since 5 + 2 * 1 = 7. To stay at (1, 0, 1) it
    /// needs the local position (-2, -0.5, -0.5).
    /// </summary>
    [Fact]
    public void PickupKeepsWorldPosition()
    {
        using var host = new HeadlessHost();
        var carry = new GameObject("carry").transform;
        carry.position = new System.Numerics.Vector3(5, 1, 2);
        carry.localScale = new System.Numerics.Vector3(2, 2, 2);
        var item = new GameObject("item").transform;
        item.position = new System.Numerics.Vector3(1, 0, 1);
        var pickup = new GameObject("p").AddComponent<PickupAction>();
        pickup.target = item;
        pickup.parent = carry;
        pickup.Begin();
        host.Step(3);
        Assert.Same(carry, item.parent);
        Assert.True(System.Numerics.Vector3.Distance(new(1, 0, 1), item.position) < 1e-4f);
    }
}
