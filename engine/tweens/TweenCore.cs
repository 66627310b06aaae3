/*
 * Keeps the state of one tween or sequence and moves its playhead. Update uses up the delay and
 * passes the rest to Goto, which starts the tween on first use, renders through Forward or
 * Backward, then fires callbacks and handles completion. A sequence renders by calling Goto on its
 * nested tweens. While the system steps a tween from its slot, the pass time lives there, so
 * outside changes must call LeaveFast first. Callbacks may move or kill the tween, so the stepping
 * code compares playhead with a saved mark after invoking them and stops if it changed.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Aftermath.Engine;

/// <summary>
/// The pooled state of one tween or sequence. Callers hold a <see cref="Tween"/> or <see cref="Sequence"/> handle
/// that carries the version it was issued with, so a handle to a killed (and possibly reused) tween does nothing.
/// </summary>
internal sealed class TweenCore(TweenSystem system)
{
    // Absorbs the rounding of summed float frame times, so 60 steps of 1/60 s complete a 1-second tween.
    private const double Epsilon = 1e-5;

    internal readonly TweenSystem System = system;
    internal readonly TweenExtras X = new();

    /// <summary>
    /// Rises in Kill and is not set back by Reset, so old handles stay dead when the object is
    /// reused.
    /// </summary>
    internal int Version;
    internal TweenKind Kind;
    internal TweenCore? Parent;
    internal int StartFrame;
    internal bool Killed;
    internal bool Started;
    internal bool Completed;
    internal bool Playing;
    internal bool AutoKill;
    internal bool Relative;

    internal float Duration;
    internal float Delay;
    internal float DelayElapsed;
    internal int Loops;
    /// <summary>
    /// Zero-based number of the current pass; odd passes run backward under Yoyo.
    /// </summary>
    internal int LoopIndex;
    internal LoopType LoopType;
    /// <summary>
    /// Seconds since the delay ended, across passes. Out of date while the slot is Fast;
    /// CurrentElapsed gives the current figure.
    /// </summary>
    internal double Elapsed;
    internal Ease Ease;
    internal TweenClock Clock;

    internal Object? Link;
    internal object? Target;
    internal Delegate? Setter;
    /// <summary>
    /// 0, 1 or 2 drives just X, Y or Z, with the value held in the X part of From and To; -1 drives
    /// the whole value.
    /// </summary>
    internal int Axis;
    internal Vector4 From;
    internal Vector4 To;
    internal bool HasOnUpdate;

    /// <summary>Index of this tween's entry in the system's array; -1 when nested or pooled.</summary>
    internal int Slot = -1;

    /// <summary>Set when the last step left the tween inside a pass, so the system may step it from its entry alone.</summary>
    internal bool CanRunFast;

    // Bumped whenever the playhead is moved from outside or the tween dies, so a callback that does either
    // stops the pass that called it.
    private int playhead;

    internal bool IsSequence => Kind == TweenKind.Sequence;

    /// <summary>
    /// Infinity for endless loops keeps the end test in Goto false for them.
    /// </summary>
    internal double Total => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    /// <summary>
    /// Leaves Link, Target and Setter alone, since Clear drops those. Version and playhead carry on
    /// counting across reuse.
    /// </summary>
    internal void Reset(TweenKind kind, int frame)
    {
        Kind = kind;
        Parent = null;
        StartFrame = frame;
        Killed = Started = Completed = Relative = false;
        Playing = true;
        AutoKill = System.DefaultAutoKill;
        Duration = Delay = DelayElapsed = 0f;
        Loops = 1;
        LoopIndex = 0;
        LoopType = LoopType.Restart;
        Elapsed = 0;
        Ease = kind == TweenKind.Sequence ? Ease.Linear : System.DefaultEase;
        Clock = TweenClock.EngineTime;
        Axis = -1;
        From = To = default;
        HasOnUpdate = CanRunFast = false;
        // Below any valid time, so that a callback placed at 0 still counts as not yet passed.
        X.LastLocal = -1;
        X.LastInsertAt = 0f;
    }

    /// <summary>Drops every reference so a pooled tween keeps nothing alive.</summary>
    internal void Clear()
    {
        Link = null;
        Target = null;
        Setter = null;
        Parent = null;
        X.Clear();
    }

    // ---- the system's entry -------------------------------------------------------------------

    /// <summary>Takes the pass time back from the system's entry; every change from outside starts with this.</summary>
    internal void LeaveFast()
    {
        if (Slot < 0) return;
        // Must be a ref: clearing Fast on a copy would leave the system's entry marked.
        ref var slot = ref System.SlotAt(Slot);
        if (!slot.Fast) return;
        slot.Fast = false;
        // With a Duration of 2, LoopIndex 3 and 0.5 s into the pass, this gives 6.5.
        Elapsed = (double)LoopIndex * Duration + slot.PassElapsed;
    }

    /// <summary>Seconds since the start, reading the entry while the system steps the tween from it.</summary>
    internal double CurrentElapsed()
    {
        if (Slot >= 0 && System.SlotAt(Slot) is { Fast: true } slot) return (double)LoopIndex * Duration + slot.PassElapsed;
        return Elapsed;
    }

    /// <summary>
    /// Needs a Duration above 0 because of the division below; CanRunFast is set just for such
    /// tweens. Changes made to this object afterwards do not reach the slot by themselves.
    /// </summary>
    internal void FillSlot(ref TweenSlot slot)
    {
        float passElapsed = (float)Math.Max(0, Elapsed - (double)LoopIndex * Duration);
        slot.Setter = Setter;
        slot.Target = Target;
        slot.Link = Link;
        slot.From = From;
        slot.To = To;
        slot.PassElapsed = passElapsed;
        slot.InverseDuration = 1f / Duration;
        slot.Limit = (float)(Duration - Epsilon);
        slot.Kind = Kind;
        slot.Ease = Ease;
        slot.Axis = (sbyte)Axis;
        // Holds for the current pass alone, as it depends on whether LoopIndex is odd.
        slot.Reversed = LoopType == LoopType.Yoyo && (LoopIndex & 1) == 1;
        slot.RealTime = Clock == TweenClock.RealTime;
        slot.HasOnUpdate = HasOnUpdate;
        slot.Fast = true;
    }

    // ---- control ------------------------------------------------------------------------------

    internal void Kill()
    {
        if (Killed) return;
        LeaveFast();
        Killed = true;
        Playing = false;
        // Raised before OnKill runs, so the handle already reads as dead inside that callback.
        Version++;
        playhead++;
        System.Invoke(X.OnKill);
    }

    internal void Complete()
    {
        // Endless loops have no end to jump to.
        if (Killed || Completed || Loops < 0) return;
        LeaveFast();
        playhead++;
        DelayElapsed = Delay;
        // Passes not yet played are run through by Forward, so their step callbacks fire as well.
        Goto(Total, fire: true);
    }

    internal void Rewind(bool includeDelay)
    {
        LeaveFast();
        playhead++;
        Playing = false;
        if (includeDelay) DelayElapsed = 0f;
        // Before the start no start value has been read, so there is nothing to put back. Started
        // stays true, which keeps the captured values and stops OnStart from firing again on
        // replay.
        if (Started) Goto(0, fire: false);
        Completed = false;
        LoopIndex = 0;
        Elapsed = 0;
        // Goto(0) may have just set this; a rewound tween has to pass through Update again before
        // the fast step can take it.
        CanRunFast = false;
        X.LastLocal = -1;
    }

    internal void Restart(bool includeDelay)
    {
        Rewind(includeDelay);
        Playing = true;
    }

    internal void Seek(float time, bool andPlay)
    {
        LeaveFast();
        playhead++;
        DelayElapsed = Delay;
        Goto(Math.Max(0f, time), fire: false);
        // Landing on the end sets Completed, which leaves the tween stopped even when andPlay is
        // true.
        Playing = andPlay && !Completed;
    }

    // ---- stepping -----------------------------------------------------------------------------

    /// <summary>Advances a top-level tween by <paramref name="dt"/> seconds of its own clock.</summary>
    internal void Update(float dt)
    {
        if (DelayElapsed < Delay)
        {
            DelayElapsed += dt;
            if (DelayElapsed < Delay) return;
            // The part of the frame beyond the delay is played at once: a delay of 0.5 with 0.49
            // waited and a dt of 0.02 leaves 0.01.
            dt = DelayElapsed - Delay;
            DelayElapsed = Delay;
        }
        if (Duration <= 0f && Loops < 0)
        {
            // Endless passes of no length: one pass per frame rather than an endless loop.
            if (!Started) Startup(fire: true);
            int mark = playhead;
            RenderPass(Duration, fire: true);
            if (mark != playhead) return;
            System.Invoke(X.OnStepComplete);
            // Puts nested tweens and callbacks back to the start, so the next frame can play them
            // again.
            if (mark == playhead && IsSequence) BeginSequencePass();
            return;
        }
        Goto(Elapsed + dt, fire: true);
    }

    /// <summary>Moves the playhead to <paramref name="time"/> seconds after the delay, rendering on the way.</summary>
    internal void Goto(double time, bool fire)
    {
        int mark = playhead;
        if (!Started)
        {
            Startup(fire);
            if (mark != playhead) return;
        }
        double total = Total;
        if (time < 0) time = 0;
        // Snapping to the total makes the last render land exactly on the end of the pass.
        bool atEnd = time >= total - Epsilon;
        if (atEnd) time = total;
        // An equal time goes forward, so a first step to time 0 still writes a value.
        if (time >= Elapsed) Forward(time, fire);
        else Backward(time);
        // When a callback moved the playhead, that move has stored its own Elapsed, which must not
        // be overwritten.
        if (mark != playhead) return;
        Elapsed = time;
        // The fast step serves top-level tweens whose delay is over and that are inside a pass.
        CanRunFast = Parent is null && !IsSequence && Duration > 0f && DelayElapsed >= Delay && !atEnd;
        if (fire)
        {
            System.Invoke(X.OnUpdate);
            if (mark != playhead) return;
        }
        if (!atEnd)
        {
            // Leaving the end clears the flag, so arriving there again completes the tween anew.
            Completed = false;
            return;
        }
        // A sequence keeps calling Goto on a nested tween that is already over; this stops its
        // completion callbacks from firing on each of those steps.
        if (Completed) return;
        Completed = true;
        if (Parent is null) Playing = false;
        if (fire)
        {
            System.Invoke(X.OnStepComplete);
            if (mark != playhead) return;
            System.Invoke(X.OnComplete);
            if (mark != playhead) return;
        }
        // Nested tweens stay alive after completing, since the sequence may loop or be rewound.
        if (Parent is null && AutoKill) Kill();
    }

    /// <summary>
    /// The last pass includes its own end: with a Duration of 2 and 3 loops, time 4 gives pass 2,
    /// and time 6 also gives 2 rather than 3. For endless loops the cap keeps the cast to int in
    /// range.
    /// </summary>
    private int PassAt(double time)
    {
        if (Duration <= 0f) return 0;
        double pass = Math.Floor((time + Epsilon) / Duration);
        int last = Loops < 0 ? int.MaxValue : Loops - 1;
        return pass >= last ? last : (int)pass;
    }

    private void Forward(double time, bool fire)
    {
        int mark = playhead;
        int target = PassAt(time);
        // A long step ends the passes in between one by one. With a Duration of 1, going from 0.5
        // to 2.25 renders the ends of passes 0 and 1, then 0.25 into pass 2. OnStepComplete for
        // the final pass comes from Goto.
        while (LoopIndex < target)
        {
            RenderPass(Duration, fire);
            if (mark != playhead) return;
            if (fire)
            {
                System.Invoke(X.OnStepComplete);
                if (mark != playhead) return;
            }
            LoopIndex++;
            if (IsSequence) BeginSequencePass();
        }
        // PassAt rounds up by Epsilon, so time can lie a hair before the start of its pass; Max
        // turns that into 0.
        RenderPass(Math.Max(0, time - (double)LoopIndex * Duration), fire);
    }

    private void Backward(double time)
    {
        // Jumps straight to the pass without rendering those in between, and fires no callbacks.
        LoopIndex = PassAt(time);
        double local = Math.Max(0, time - (double)LoopIndex * Duration);
        if (IsSequence) RenderSequenceBackward(local);
        else RenderPass(local, fire: false);
    }

    private void RenderPass(double local, bool fire)
    {
        if (IsSequence)
        {
            RenderSequenceForward(local, fire);
            return;
        }
        // A tween of no length shows its finished value at once.
        float p = Duration > 0f ? (float)Math.Clamp(local / Duration, 0, 1) : 1f;
        // Flipped before easing, so a backward pass retraces the same curve; a Yoyo with two
        // passes ends on the start value.
        if (LoopType == LoopType.Yoyo && (LoopIndex & 1) == 1) p = 1f - p;
        Write(Kind, Setter, Target, Axis, From, To, Easing.Evaluate(Ease, p));
    }

    private void Startup(bool fire)
    {
        Started = true;
        // Runs at the first Goto, so target changes made during the delay are taken into account.
        // Kinds not listed keep the From they were given.
        switch (Kind)
        {
            case TweenKind.FloatGetter:
                From = new Vector4(Unsafe.As<Func<float>>(X.Getter!)(), 0, 0, 0);
                break;
            case TweenKind.Position:
                From = Capture(Unsafe.As<Transform>(Target!).position);
                break;
            case TweenKind.LocalPosition:
                From = Capture(Unsafe.As<Transform>(Target!).localPosition);
                break;
            case TweenKind.Scale:
                From = Capture(Unsafe.As<Transform>(Target!).localScale);
                break;
            case TweenKind.Rotation:
                From = ToVector(Unsafe.As<Transform>(Target!).rotation);
                break;
            case TweenKind.LocalRotation:
                From = ToVector(Unsafe.As<Transform>(Target!).localRotation);
                break;
            case TweenKind.Fade:
                From = new Vector4(Unsafe.As<IFadeTarget>(Target!).alpha, 0, 0, 0);
                break;
        }
        // Turns the offset into an absolute end value. This must happen once, which Started
        // ensures across rewinds.
        if (Relative)
        {
            // Rotations combine by multiplication, as adding components gives no valid turn. In
            // this order the offset turns about the object's own axes.
            if (Kind is TweenKind.Rotation or TweenKind.LocalRotation) To = ToVector(ToQuaternion(From) * ToQuaternion(To));
            else To += From;
        }
        if (fire) System.Invoke(X.OnStart);
    }

    /// <summary>
    /// Moves the driven component into X: axis 1 of (3, 5, 7) gives (5, 0, 0, 0). Place does the
    /// reverse.
    /// </summary>
    private Vector4 Capture(Vector3 v) => Axis switch
    {
        0 => new Vector4(v.X, 0, 0, 0),
        1 => new Vector4(v.Y, 0, 0, 0),
        2 => new Vector4(v.Z, 0, 0, 0),
        _ => new Vector4(v, 0),
    };

    /// <summary>
    /// Keeps the other two components as they are now, so separate tweens can drive different axes
    /// of one transform.
    /// </summary>
    private static Vector3 Place(int axis, Vector3 current, Vector4 value) => axis switch
    {
        0 => current with { X = value.X },
        1 => current with { Y = value.X },
        2 => current with { Z = value.X },
        _ => new Vector3(value.X, value.Y, value.Z),
    };

    /// <summary>Writes the value at eased progress <paramref name="e"/> into the tween's target.</summary>
    internal static void Write(TweenKind kind, Delegate? setter, object? target, int axis, in Vector4 from, in Vector4 to, float e)
    {
        // Not clamped, so eases that overshoot carry the value past From or To. The casts below
        // are unchecked: kind must match the real types of setter and target.
        var value = from + (to - from) * e;
        switch (kind)
        {
            case TweenKind.FloatAction:
            case TweenKind.FloatGetter:
                Unsafe.As<Action<float>>(setter!)(value.X);
                break;
            case TweenKind.FloatState:
                Unsafe.As<Action<object?, float>>(setter!)(target, value.X);
                break;
            case TweenKind.Vector3Action:
                Unsafe.As<Action<Vector3>>(setter!)(new Vector3(value.X, value.Y, value.Z));
                break;
            case TweenKind.Vector3State:
                Unsafe.As<Action<object?, Vector3>>(setter!)(target, new Vector3(value.X, value.Y, value.Z));
                break;
            case TweenKind.ColorAction:
                Unsafe.As<Action<Color>>(setter!)(new Color(value.X, value.Y, value.Z, value.W));
                break;
            case TweenKind.ColorState:
                Unsafe.As<Action<object?, Color>>(setter!)(target, new Color(value.X, value.Y, value.Z, value.W));
                break;
            case TweenKind.Position:
            {
                var t = Unsafe.As<Transform>(target!);
                t.position = axis < 0 ? new Vector3(value.X, value.Y, value.Z) : Place(axis, t.position, value);
                break;
            }
            case TweenKind.LocalPosition:
            {
                var t = Unsafe.As<Transform>(target!);
                t.localPosition = axis < 0 ? new Vector3(value.X, value.Y, value.Z) : Place(axis, t.localPosition, value);
                break;
            }
            case TweenKind.Scale:
            {
                var t = Unsafe.As<Transform>(target!);
                t.localScale = axis < 0 ? new Vector3(value.X, value.Y, value.Z) : Place(axis, t.localScale, value);
                break;
            }
            case TweenKind.Rotation:
                // Slerp turns at an even rate and keeps unit length, so the blended value above is
                // not used for rotations.
                Unsafe.As<Transform>(target!).rotation = Quaternion.Slerp(ToQuaternion(from), ToQuaternion(to), e);
                break;
            case TweenKind.LocalRotation:
                Unsafe.As<Transform>(target!).localRotation = Quaternion.Slerp(ToQuaternion(from), ToQuaternion(to), e);
                break;
            case TweenKind.Fade:
                Unsafe.As<IFadeTarget>(target!).alpha = value.X;
                break;
        }
    }

    internal static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    // ---- sequences ----------------------------------------------------------------------------

    internal void Insert(float at, TweenCore child)
    {
        // An endless child would make the sequence's Duration infinite.
        if (child.Loops < 0)
        {
            Debug.LogWarning("a tween with endless loops cannot be nested in a sequence; it plays once");
            child.Loops = 1;
        }
        child.Parent = this;
        // Undoes an earlier Pause, because the handle ignores play controls once the tween is
        // nested.
        child.Playing = true;
        InsertEntry(new SequenceEntry { At = at, Tween = child });
        // A child placed at 3 with a delay of 0.5 and two passes of 1 s needs 5.5 s. The handle
        // refuses new delays and loops after nesting, which would make this figure wrong.
        Duration = MathF.Max(Duration, at + child.Delay + (float)child.Total);
        // Join places its tween here; callbacks do not change it.
        X.LastInsertAt = at;
    }

    internal void InsertCallback(float at, TweenCallback callback)
    {
        InsertEntry(new SequenceEntry { At = at, Callback = callback });
        Duration = MathF.Max(Duration, at);
    }

    // Entries stay sorted by time; entries at the same time keep the order they were added in.
    private void InsertEntry(SequenceEntry entry)
    {
        int index = X.Entries.Count;
        while (index > 0 && X.Entries[index - 1].At > entry.At) index--;
        X.Entries.Insert(index, entry);
    }

    private void BeginSequencePass()
    {
        RenderSequenceBackward(0);
    }

    private void RenderSequenceForward(double local, bool fire)
    {
        int mark = playhead;
        var entries = X.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.Tween is not { } child)
            {
                // Fires callbacks the timeline crossed since the last render: going from 0.9 to
                // 1.1 calls one placed at 1.0.
                if (fire && entry.At > X.LastLocal && entry.At <= local + Epsilon)
                {
                    System.Invoke(entry.Callback);
                    if (mark != playhead) return;
                }
                continue;
            }
            double childTime = local - entry.At - child.Delay;
            if (childTime < 0)
            {
                // Leaving an unstarted child alone delays reading its start value until its time
                // comes, by which point earlier children may have moved the target.
                if (!child.Started) continue;
                childTime = 0;
            }
            child.Goto(childTime, fire);
            if (mark != playhead) return;
        }
        // Also stored on silent jumps, so callbacks that were jumped over are not called
        // afterwards.
        X.LastLocal = local;
    }

    private void RenderSequenceBackward(double local)
    {
        var entries = X.Entries;
        // Goes from last to first so that the earliest tween on a shared target writes last. If
        // one moves 0 to 5 and the next 5 to 9, going back to 0 writes 5, then 0.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Tween is not { Started: true } child) continue;
            child.Goto(Math.Max(0, local - entries[i].At - child.Delay), fire: false);
        }
        // The forward test is strict, so 0 would shut out a callback placed at 0 on the next pass.
        X.LastLocal = local <= 0 ? -1 : local;
    }
}
