namespace Aftermath.Engine;

/// <summary>
/// The world's tween engine: owns every running tween, steps them once per frame after the components' Update,
/// and recycles finished ones so that starting a tween allocates nothing once the pool is warm.
/// </summary>
internal sealed class TweenSystem(World world) : IFrameSystem
{
    private readonly List<TweenCore> active = new();
    private readonly Stack<TweenCore> pool = new();
    private float timeScale = 1f;

    public World World { get; } = world;

    public FramePhase Phase => FramePhase.Update;

    /// <summary>Multiplies the time of every tween, on both clocks.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    public bool DefaultAutoKill { get; set; } = true;

    /// <summary>Live top-level tweens and sequences (playing, paused or completed and kept).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++)
                if (active[i] is { Killed: false, Parent: null }) n++;
            return n;
        }
    }

    public int PooledCount => pool.Count;

    internal TweenCore Rent(TweenKind kind)
    {
        var core = pool.Count > 0 ? pool.Pop() : new TweenCore(this);
        core.Reset(kind, World.Clock.frameCount);
        active.Add(core);
        return core;
    }

    /// <summary>Fills the pool so that the first <paramref name="count"/> tweens started afterwards allocate nothing.</summary>
    public void Reserve(int count)
    {
        if (active.Capacity < count) active.Capacity = count;
        while (pool.Count < count) pool.Push(new TweenCore(this));
    }

    public void Step(World world)
    {
        int frame = world.Clock.frameCount;
        float scaled = world.Clock.deltaTime * timeScale;
        float real = world.Clock.unscaledDeltaTime * timeScale;
        var list = active;
        int write = 0;
        // New tweens started by callbacks are appended and met later in this same pass.
        for (int read = 0; read < list.Count; read++)
        {
            var core = list[read];
            if (core.Killed)
            {
                Recycle(core);
                continue;
            }
            if (core.Parent is not null) continue;
            if (core.Link is { IsDestroyed: true })
            {
                core.Kill();
                Recycle(core);
                continue;
            }
            list[write++] = core;
            if (!core.Playing || core.StartFrame == frame) continue;
            core.Update((core.Clock == TweenClock.RealTime ? real : scaled) * core.TimeScale);
        }
        list.RemoveRange(write, list.Count - write);
    }

    private void Recycle(TweenCore core)
    {
        var entries = core.X.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Tween is not { } child) continue;
            child.Killed = true;
            child.Version++;
            Recycle(child);
        }
        core.Clear();
        pool.Push(core);
    }

    /// <summary>Kills the live tweens whose target or link is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var core = active[i];
            if (core.Killed || core.Parent is not null) continue;
            if (!ReferenceEquals(core.Target, target) && !ReferenceEquals(core.Link, target)) continue;
            if (complete) core.Complete();
            core.Kill();
            n++;
        }
        return n;
    }

    public void KillAll(bool complete)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var core = active[i];
            if (core.Killed || core.Parent is not null) continue;
            if (complete) core.Complete();
            core.Kill();
        }
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var core = active[i];
            if (core is { Killed: false, Parent: null, Playing: true }
                && (ReferenceEquals(core.Target, target) || ReferenceEquals(core.Link, target))) return true;
        }
        return false;
    }

    internal void Invoke(in TweenCallback callback)
    {
        if (!callback.IsSet) return;
        try
        {
            callback.Invoke();
        }
        catch (Exception e) when (!World.RethrowHookExceptions)
        {
            Debug.LogException(e);
        }
    }
}
