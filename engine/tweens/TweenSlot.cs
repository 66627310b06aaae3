using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// A top-level tween's entry in the system's dense array. While <see cref="Fast"/> is set the entry carries a copy of
/// everything the common step needs (the step stays inside one pass), so a frame walks one contiguous array instead
/// of visiting every tween object; the entry's pass time is then the authoritative one.
/// </summary>
internal struct TweenSlot
{
    public TweenCore Core;
    public Delegate? Setter;
    public object? Target;
    public Object? Link;
    public Vector4 From;
    public Vector4 To;
    public float PassElapsed;
    public float InverseDuration;
    /// <summary>Pass time below which a step stays inside the pass.</summary>
    public float Limit;
    public TweenKind Kind;
    public Ease Ease;
    public sbyte Axis;
    public bool Fast;
    public bool Reversed;
    public bool RealTime;
    public bool HasOnUpdate;
}
