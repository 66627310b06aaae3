using System.Runtime.CompilerServices;

namespace Aftermath.Engine;

/// <summary>
/// The world's tween engine: owns every running tween, steps them once per frame after the components' Update,
/// and recycles finished ones so that starting a tween allocates nothing once the pool is warm.
/// </summary>
internal sealed class TweenSystem(World world) : IFrameSystem
{
    private readonly Stack<TweenCore> pool = new();
    private int created;
    private TweenSlot[] slots = new TweenSlot[64];
    private int slotCount;
    private float timeScale = 1f;

    public World World { get; } = world;

    public FrameStep RunsAt => FrameStep.Tweens;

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
            for (int i = 0; i < slotCount; i++)
                if (slots[i].Core is { Killed: false, Parent: null }) n++;
            return n;
        }
    }

    internal TweenCore Rent(TweenKind kind)
    {
        var core = pool.Count > 0 ? pool.Pop() : Create();
        core.Reset(kind, World.Clock.frameCount);
        if (slotCount == slots.Length) Array.Resize(ref slots, slots.Length * 2);
        slots[slotCount] = new TweenSlot { Core = core };
        core.Slot = slotCount++;
        return core;
    }

    internal ref TweenSlot SlotAt(int index) => ref slots[index];

    /// <summary>Fills the pool so that the first <paramref name="count"/> tweens started afterwards allocate nothing.</summary>
    public void Reserve(int count)
    {
        if (slots.Length < slotCount + count) Array.Resize(ref slots, slotCount + count);
        while (pool.Count < count) pool.Push(Create());
    }

    // The pool makes room for every tween there is when one is made, so that handing tweens back (in whatever frame
    // they end) never grows it.
    private TweenCore Create()
    {
        pool.EnsureCapacity(++created);
        return new TweenCore(this);
    }

    public void Step(World world)
    {
        var pass = new Pass
        {
            Frame = world.Clock.frameCount,
            Scaled = world.Clock.deltaTime * timeScale,
            Real = world.Clock.unscaledDeltaTime * timeScale,
        };
        try
        {
            while (true)
            {
                try
                {
                    StepEntries(ref pass);
                    break;
                }
                catch (Exception e) when (!World.RethrowHookExceptions)
                {
                    // A setter that throws would throw every frame: its tween dies, the others step on.
                    Debug.LogException(e);
                    pass.Current?.Kill();
                    pass.Read++;
                }
            }
        }
        finally
        {
            // A rethrown exception leaves the rest of the array unvisited this frame: keep it whole.
            for (int rest = pass.Read + 1; rest < slotCount; rest++) Keep(rest, pass.Write++);
            if (pass.Write < slotCount) Array.Clear(slots, pass.Write, slotCount - pass.Write);
            slotCount = pass.Write;
        }
    }

    /// <summary>Where a frame's walk over the entries stands: entries are kept (compacted) as they are met.</summary>
    private struct Pass
    {
        public int Frame;
        public float Scaled;
        public float Real;
        public int Read;
        public int Write;
        public TweenCore? Current;
    }

    // Tweens started by callbacks are appended and met later in this same walk. User code (setters, callbacks) may
    // start tweens and so grow the array: no reference into it is held across a call out.
    private void StepEntries(ref Pass pass)
    {
        int read = pass.Read, write = pass.Write;
        TweenCore? current = null;
        try
        {
            for (; read < slotCount; read++)
            {
                ref var slot = ref slots[read];
                if (slot.Fast && slot.Link is not { IsDestroyed: true })
                {
                    float local = slot.PassElapsed + (slot.RealTime ? pass.Real : pass.Scaled);
                    if (local < slot.Limit)
                    {
                        slot.PassElapsed = local;
                        float p = local * slot.InverseDuration;
                        if (slot.Reversed) p = 1f - p;
                        float e = Easing.Evaluate(slot.Ease, p);
                        var core = current = slot.Core;
                        bool hasOnUpdate = slot.HasOnUpdate;
                        if (slot.Kind == TweenKind.FloatState)
                        {
                            // The common case, written without the general dispatch.
                            var setter = Unsafe.As<Action<object?, float>>(slot.Setter!);
                            var target = slot.Target;
                            float value = slot.From.X + (slot.To.X - slot.From.X) * e;
                            Keep(read, write++);
                            setter(target, value);
                        }
                        else
                        {
                            var kind = slot.Kind;
                            var setter = slot.Setter;
                            var target = slot.Target;
                            int axis = slot.Axis;
                            var from = slot.From;
                            var to = slot.To;
                            Keep(read, write++);
                            TweenCore.Write(kind, setter, target, axis, from, to, e);
                        }
                        if (hasOnUpdate) Invoke(core.X.OnUpdate);
                        continue;
                    }
                    slot.Core.LeaveFast();
                }
                var c = current = slots[read].Core;
                if (c.Parent is not null)
                {
                    // A nested tween now belongs to its sequence, which steps and recycles it.
                    c.Slot = -1;
                    continue;
                }
                if (c.Killed || c.Link is { IsDestroyed: true })
                {
                    c.Kill();
                    c.Slot = -1;
                    Recycle(c);
                    continue;
                }
                int at = write++;
                Keep(read, at);
                if (!c.Playing || c.StartFrame == pass.Frame) continue;
                c.Update(c.Clock == TweenClock.RealTime ? pass.Real : pass.Scaled);
                if (c.CanRunFast && c.Playing && !c.Killed && c.Slot == at) c.FillSlot(ref slots[at]);
            }
        }
        finally
        {
            pass.Read = read;
            pass.Write = write;
            pass.Current = current;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Keep(int read, int write)
    {
        if (read == write) return;
        slots[write] = slots[read];
        slots[write].Core.Slot = write;
    }

    private void Recycle(TweenCore core)
    {
        var entries = core.X.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Tween is not { } child) continue;
            child.Killed = true;
            child.Version++;
            child.Slot = -1;
            Recycle(child);
        }
        core.Clear();
        pool.Push(core);
    }

    /// <summary>Kills the live tweens whose target or link is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < slotCount; i++)
        {
            var core = slots[i].Core;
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
        for (int i = 0; i < slotCount; i++)
        {
            var core = slots[i].Core;
            if (core.Killed || core.Parent is not null) continue;
            if (complete) core.Complete();
            core.Kill();
        }
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < slotCount; i++)
        {
            var core = slots[i].Core;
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
