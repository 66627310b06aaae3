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
        character?.UpdateTimer(true, time / duration);
    }

    protected override void OnAction()
    {
        time += Extensions.ScaledTime(Time.deltaTime, 1f);
        character?.UpdateTimer(true, time / duration);
        if (time >= duration) NextState();
    }

    protected override void OnEnd()
    {
        base.OnEnd();
        character?.UpdateTimer(false, time / duration);
    }
}
