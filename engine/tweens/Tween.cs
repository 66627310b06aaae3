namespace Aftermath.Engine;

/// <summary>
/// A handle to a running tween (or a sequence viewed as a tween). Settings and controls chain fluently.
/// Once the tween is killed, which happens by default when it completes, the handle goes dead and every call on it
/// does nothing; the default handle is dead from the start. Tweens nested in a sequence are driven by it and ignore
/// play controls of their own.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? core;
    private readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.Version;
    }

    internal TweenCore? Live => core is not null && core.Version == version ? core : null;

    /// <summary>The live tween, with its pass time taken back from the system's fast step, ready to be changed.</summary>
    private TweenCore? Synced
    {
        get
        {
            var c = Live;
            c?.LeaveFast();
            return c;
        }
    }

    private TweenCore? Controllable => Synced is { Parent: null } c ? c : null;

    /// <summary>False once the tween has been killed.</summary>
    public bool IsActive() => Live is not null;

    public bool IsPlaying() => Live is { Playing: true } c && (c.Parent is null || c.Parent.Playing);

    public bool IsComplete() => Live is { Completed: true };

    /// <summary>Seconds played since the start (after the delay), across loops.</summary>
    public float Elapsed() => Live is { } c ? (float)c.CurrentElapsed() : 0f;

    /// <summary>Seconds of one pass, without the delay.</summary>
    public float Duration() => Live is { } c ? c.Duration : 0f;

    // ---- settings -----------------------------------------------------------------------------

    public Tween SetEase(Ease ease)
    {
        if (Synced is { } c) c.Ease = ease;
        return this;
    }

    /// <summary>Seconds to wait before the tween starts; its start values are read when the wait ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Synced is { Started: false, Parent: null } c) c.Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Number of passes; -1 loops without end.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Synced is { Started: false, Parent: null } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = loopType;
        }
        return this;
    }

    /// <summary>With auto-kill off a completed tween stays alive and can be rewound or restarted.</summary>
    public Tween SetAutoKill(bool autoKill = true)
    {
        if (Synced is { } c) c.AutoKill = autoKill;
        return this;
    }

    public Tween SetClock(TweenClock clock)
    {
        if (Synced is { } c) c.Clock = clock;
        return this;
    }

    /// <summary>True: the tween runs on real time and ignores the engine's time scale.</summary>
    public Tween SetUpdate(bool ignoreEngineTimeScale) => SetClock(ignoreEngineTimeScale ? TweenClock.RealTime : TweenClock.EngineTime);

    /// <summary>The end value is an offset from the start value read when the tween starts.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Synced is { Started: false } c) c.Relative = relative;
        return this;
    }

    /// <summary>Ties the tween's life to an engine object: when it is destroyed the tween is killed.</summary>
    public Tween SetLink(Object link)
    {
        if (Synced is { } c) c.Link = link;
        return this;
    }

    /// <summary>The object <see cref="Tweens.Kill"/> finds this tween by, for tweens that have no target of their own.</summary>
    public Tween SetTarget(object target)
    {
        if (Synced is { Target: null } c) c.Target = target;
        return this;
    }

    // ---- callbacks ----------------------------------------------------------------------------

    public Tween OnStart(Action callback)
    {
        if (Synced is { } c) c.X.OnStart.Set(callback);
        return this;
    }

    public Tween OnStart<T>(T state, Action<T> callback) where T : class
    {
        if (Synced is { } c) c.X.OnStart.Set(state, callback);
        return this;
    }

    /// <summary>Called after every step that moved the tween.</summary>
    public Tween OnUpdate(Action callback)
    {
        if (Synced is { } c)
        {
            c.X.OnUpdate.Set(callback);
            c.HasOnUpdate = callback is not null;
        }
        return this;
    }

    public Tween OnUpdate<T>(T state, Action<T> callback) where T : class
    {
        if (Synced is { } c)
        {
            c.X.OnUpdate.Set(state, callback);
            c.HasOnUpdate = callback is not null;
        }
        return this;
    }

    /// <summary>Called at the end of every pass, the last one included.</summary>
    public Tween OnStepComplete(Action callback)
    {
        if (Synced is { } c) c.X.OnStepComplete.Set(callback);
        return this;
    }

    public Tween OnStepComplete<T>(T state, Action<T> callback) where T : class
    {
        if (Synced is { } c) c.X.OnStepComplete.Set(state, callback);
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        if (Synced is { } c) c.X.OnComplete.Set(callback);
        return this;
    }

    public Tween OnComplete<T>(T state, Action<T> callback) where T : class
    {
        if (Synced is { } c) c.X.OnComplete.Set(state, callback);
        return this;
    }

    public Tween OnKill(Action callback)
    {
        if (Synced is { } c) c.X.OnKill.Set(callback);
        return this;
    }

    // ---- controls -----------------------------------------------------------------------------

    public Tween Play()
    {
        if (Controllable is { Completed: false } c) c.Playing = true;
        return this;
    }

    public Tween Pause()
    {
        if (Controllable is { } c) c.Playing = false;
        return this;
    }

    /// <summary>Puts every target back at its start values and pauses.</summary>
    public Tween Rewind(bool includeDelay = true)
    {
        Controllable?.Rewind(includeDelay);
        return this;
    }

    /// <summary>Rewinds and plays from the beginning.</summary>
    public Tween Restart(bool includeDelay = true)
    {
        Controllable?.Restart(includeDelay);
        return this;
    }

    /// <summary>Jumps to <paramref name="seconds"/> after the start without firing callbacks.</summary>
    public Tween Goto(float seconds, bool andPlay = false)
    {
        Controllable?.Seek(seconds, andPlay);
        return this;
    }

    /// <summary>Jumps to the end, firing the completion callbacks (nothing for endless loops).</summary>
    public Tween Complete()
    {
        Controllable?.Complete();
        return this;
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (Controllable is not { } c) return;
        if (complete) c.Complete();
        c.Kill();
    }

    public bool Equals(Tween other) => ReferenceEquals(core, other.core) && version == other.version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(core, version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
