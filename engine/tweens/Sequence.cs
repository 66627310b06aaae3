namespace Aftermath.Engine;

/// <summary>
/// A handle to a timeline of tweens and callbacks placed at times; it plays them as one tween. Build it right after
/// <see cref="Tweens.Sequence"/> (before it starts); a nested tween belongs to the sequence from then on.
/// Every tween setting and control is available through the <see cref="Tween"/> it converts to.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween tween;

    internal Sequence(TweenCore core) => tween = new Tween(core);

    public static implicit operator Tween(Sequence sequence) => sequence.tween;

    private TweenCore? Building => tween.Live is { Started: false } c ? c : null;

    /// <summary>Adds <paramref name="child"/> at the current end of the timeline.</summary>
    public Sequence Append(Tween child)
    {
        if (Building is { } s && Adoptable(s, child) is { } c) s.Insert(s.Duration, c);
        return this;
    }

    /// <summary>Adds <paramref name="child"/> at the start time of the tween added last.</summary>
    public Sequence Join(Tween child)
    {
        if (Building is { } s && Adoptable(s, child) is { } c) s.Insert(s.X.LastInsertAt, c);
        return this;
    }

    /// <summary>Adds <paramref name="child"/> to start <paramref name="at"/> seconds into the timeline.</summary>
    public Sequence Insert(float at, Tween child)
    {
        if (Building is { } s && Adoptable(s, child) is { } c) s.Insert(Math.Max(0f, at), c);
        return this;
    }

    /// <summary>Lengthens the timeline by <paramref name="seconds"/> of waiting.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Building is { } s) s.Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Building?.Duration ?? 0f, callback);

    public Sequence AppendCallback<T>(T state, Action<T> callback) where T : class
        => InsertCallback(Building?.Duration ?? 0f, state, callback);

    /// <summary>Calls <paramref name="callback"/> when the timeline passes <paramref name="at"/> seconds.</summary>
    public Sequence InsertCallback(float at, Action callback)
    {
        if (Building is { } s)
        {
            var cb = default(TweenCallback);
            cb.Set(callback);
            s.InsertCallback(Math.Max(0f, at), cb);
        }
        return this;
    }

    public Sequence InsertCallback<T>(float at, T state, Action<T> callback) where T : class
    {
        if (Building is { } s)
        {
            var cb = default(TweenCallback);
            cb.Set(state, callback);
            s.InsertCallback(Math.Max(0f, at), cb);
        }
        return this;
    }

    private static TweenCore? Adoptable(TweenCore sequence, Tween child)
    {
        if (child.Live is not { } c) return null;
        if (ReferenceEquals(c, sequence) || c.Parent is not null || c.Started || c.Killed)
        {
            Debug.LogWarning("a sequence takes only fresh tweens that are not nested elsewhere");
            return null;
        }
        return c;
    }

    // ---- the common settings and controls, returning the sequence ----------------------------

    public bool IsActive() => tween.IsActive();

    public bool IsPlaying() => tween.IsPlaying();

    public bool IsComplete() => tween.IsComplete();

    public float Elapsed() => tween.Elapsed();

    public float Duration() => tween.Duration();

    public Sequence SetDelay(float seconds) { tween.SetDelay(seconds); return this; }

    public Sequence SetLoops(int loops) { tween.SetLoops(loops); return this; }

    public Sequence SetAutoKill(bool autoKill = true) { tween.SetAutoKill(autoKill); return this; }

    public Sequence SetClock(TweenClock clock) { tween.SetClock(clock); return this; }

    public Sequence SetUpdate(bool ignoreEngineTimeScale) { tween.SetUpdate(ignoreEngineTimeScale); return this; }

    public Sequence SetLink(Object link) { tween.SetLink(link); return this; }

    public Sequence SetTarget(object target) { tween.SetTarget(target); return this; }

    public Sequence OnStart(Action callback) { tween.OnStart(callback); return this; }

    public Sequence OnUpdate(Action callback) { tween.OnUpdate(callback); return this; }

    public Sequence OnStepComplete(Action callback) { tween.OnStepComplete(callback); return this; }

    public Sequence OnComplete(Action callback) { tween.OnComplete(callback); return this; }

    public Sequence OnComplete<T>(T state, Action<T> callback) where T : class { tween.OnComplete(state, callback); return this; }

    public Sequence OnKill(Action callback) { tween.OnKill(callback); return this; }

    public Sequence Play() { tween.Play(); return this; }

    public Sequence Pause() { tween.Pause(); return this; }

    public Sequence Rewind(bool includeDelay = true) { tween.Rewind(includeDelay); return this; }

    public Sequence Restart(bool includeDelay = true) { tween.Restart(includeDelay); return this; }

    public Sequence Goto(float seconds, bool andPlay = false) { tween.Goto(seconds, andPlay); return this; }

    public Sequence Complete() { tween.Complete(); return this; }

    public void Kill(bool complete = false) => tween.Kill(complete);

    public bool Equals(Sequence other) => tween.Equals(other.tween);

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => tween.GetHashCode();

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
