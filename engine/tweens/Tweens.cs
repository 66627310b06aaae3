using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// Entry point of the tween library for the world running on this thread: value tweens, delayed calls, sequences,
/// the global time scale and kills by target. Transform and opacity tweens start from <see cref="TweenExtensions"/>.
/// Tweens are stepped once per frame after the components' Update; a tween started during a frame first moves
/// in the next one. The overloads that take a state object let callers avoid allocating a closure.
/// </summary>
public static class Tweens
{
    [ThreadStatic] private static TweenSystem? cached;

    internal static TweenSystem System
    {
        get
        {
            var world = World.Current;
            var system = cached;
            if (system is not null && ReferenceEquals(system.World, world)) return system;
            return cached = world.GetService(static w => new TweenSystem(w));
        }
    }

    /// <summary>Multiplies the time of every tween (the game sets it to its speed each frame).</summary>
    public static float TimeScale
    {
        get => System.TimeScale;
        set => System.TimeScale = value;
    }

    /// <summary>The ease of new tweens (sequences are linear).</summary>
    public static Ease DefaultEase
    {
        get => System.DefaultEase;
        set => System.DefaultEase = value;
    }

    public static bool DefaultAutoKill
    {
        get => System.DefaultAutoKill;
        set => System.DefaultAutoKill = value;
    }

    /// <summary>Live top-level tweens and sequences.</summary>
    public static int ActiveCount => System.ActiveCount;

    /// <summary>Prepares room for <paramref name="count"/> tweens so that starting them allocates nothing.</summary>
    public static void Reserve(int count) => System.Reserve(count);

    // ---- value tweens -------------------------------------------------------------------------

    public static Tween To(Action<float> setter, float from, float to, float duration)
        => Value(TweenKind.FloatAction, setter, null, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration);

    /// <summary>Tweens from the value <paramref name="getter"/> returns when the tween starts.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        var t = Value(TweenKind.FloatGetter, setter, null, default, new Vector4(to, 0, 0, 0), duration);
        t.Live!.X.Getter = getter;
        return t;
    }

    /// <summary>Writes each value through <paramref name="setter"/> with <paramref name="state"/>; an engine object state also links the tween.</summary>
    public static Tween To<T>(T state, Action<T, float> setter, float from, float to, float duration) where T : class
        => Value(TweenKind.FloatState, setter, state, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration);

    public static Tween To(Action<Vector3> setter, Vector3 from, Vector3 to, float duration)
        => Value(TweenKind.Vector3Action, setter, null, new Vector4(from, 0), new Vector4(to, 0), duration);

    public static Tween To<T>(T state, Action<T, Vector3> setter, Vector3 from, Vector3 to, float duration) where T : class
        => Value(TweenKind.Vector3State, setter, state, new Vector4(from, 0), new Vector4(to, 0), duration);

    public static Tween To(Action<Color> setter, Color from, Color to, float duration)
        => Value(TweenKind.ColorAction, setter, null, ToVector(from), ToVector(to), duration);

    public static Tween To<T>(T state, Action<T, Color> setter, Color from, Color to, float duration) where T : class
        => Value(TweenKind.ColorState, setter, state, ToVector(from), ToVector(to), duration);

    private static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);

    private static Tween Value(TweenKind kind, Delegate setter, object? state, Vector4 from, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        if (kind is TweenKind.FloatState or TweenKind.Vector3State or TweenKind.ColorState) ArgumentNullException.ThrowIfNull(state);
        var core = System.Rent(kind);
        core.Setter = setter;
        core.Target = state;
        core.Link = state as Object;
        core.From = from;
        core.To = to;
        core.Duration = Math.Max(0f, duration);
        return new Tween(core);
    }

    internal static Tween Target(TweenKind kind, object target, Object? link, int axis, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var core = System.Rent(kind);
        core.Target = target;
        core.Link = link;
        core.Axis = axis;
        core.To = to;
        core.Duration = Math.Max(0f, duration);
        return new Tween(core);
    }

    // ---- timers and sequences -----------------------------------------------------------------

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds, and again after each further pass when looped.</summary>
    public static Tween DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var core = Timer(delay);
        core.X.OnStepComplete.Set(callback);
        return new Tween(core);
    }

    public static Tween DelayedCall<T>(float delay, T state, Action<T> callback) where T : class
    {
        ArgumentNullException.ThrowIfNull(callback);
        var core = Timer(delay);
        core.X.OnStepComplete.Set(state, callback);
        return new Tween(core);
    }

    private static TweenCore Timer(float delay)
    {
        var core = System.Rent(TweenKind.Delay);
        core.Duration = Math.Max(0f, delay);
        core.Ease = Ease.Linear;
        return core;
    }

    public static Sequence Sequence() => new(System.Rent(TweenKind.Sequence));

    // ---- kills --------------------------------------------------------------------------------

    /// <summary>Kills every tween whose target or link is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => System.Kill(target, complete);

    public static void KillAll(bool complete = false) => System.KillAll(complete);

    /// <summary>True while a playing tween has <paramref name="target"/> as its target or link.</summary>
    public static bool IsTweening(object target) => System.IsTweening(target);
}
