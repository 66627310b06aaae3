using Aftermath.Engine;
using IdleFramework;

/// <summary>A timed step of scaled time, shown by the character's progress bar.</summary>
public class TimerAction : CharacterAction
{
    public Character? character;
    public float duration;
    public float time;

    protected override void OnBegin()
    {
        base.OnBegin();
        time = 0f;
        character?.UpdateTimer(true, Percent);
    }

    /// <summary>Elapsed over duration, unclamped; a zero-length step shows as full rather than as 0/0.</summary>
    private float Percent => duration == 0f ? 1f : time / duration;

    protected override void OnAction()
    {
        time += Extensions.ScaledTime(Time.deltaTime, 1f);
        character?.UpdateTimer(true, Percent);
        if (time >= duration) NextState();
    }

    protected override void OnEnd()
    {
        base.OnEnd();
        character?.UpdateTimer(false, Percent);
    }
}
