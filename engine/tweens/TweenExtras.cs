namespace Aftermath.Engine;

/// <summary>
/// The parts of a tween that its per-frame step seldom reads (callbacks, the sequence timeline), kept apart so the
/// step touches as little memory as possible. Pooled together with its tween.
/// </summary>
internal sealed class TweenExtras
{
    public readonly List<SequenceEntry> Entries = new();
    public Func<float>? Getter;
    public TweenCallback OnStart;
    public TweenCallback OnUpdate;
    public TweenCallback OnStepComplete;
    public TweenCallback OnComplete;
    public TweenCallback OnKill;

    // Sequence timeline: local time already rendered (-1 before the pass begins) and where Join inserts.
    public double LastLocal;
    public float LastInsertAt;

    public void Clear()
    {
        Entries.Clear();
        Getter = null;
        OnStart.Clear();
        OnUpdate.Clear();
        OnStepComplete.Clear();
        OnComplete.Clear();
        OnKill.Clear();
        LastLocal = -1;
        LastInsertAt = 0f;
    }
}
