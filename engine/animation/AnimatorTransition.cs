namespace Aftermath.Engine;

/// <summary>
/// A move to state <see cref="to"/>: taken when its trigger is set (if it names one), every condition holds and,
/// with <see cref="hasExitTime"/>, the current state has played at least <see cref="exitTime"/> of its length.
/// Taking it consumes the trigger.
/// </summary>
public sealed class AnimatorTransition
{
    public string to = string.Empty;

    public string trigger = string.Empty;

    public List<AnimatorCondition> conditions = new();

    public bool hasExitTime;

    /// <summary>Normalized time (1 = one play-through) the current state must reach.</summary>
    public float exitTime = 1f;

    /// <summary>False for a transition from any state back into the state it leads to (no restart of a playing state).</summary>
    public bool canTransitionToSelf;
}
