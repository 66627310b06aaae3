using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// Tweens started from the object they move: position, single-axis position, scale, rotation and opacity.
/// Each reads its start value when it starts, and dies with its transform (or its engine-object fade target).
/// </summary>
public static class TweenExtensions
{
    public static Tween TweenMove(this Transform transform, Vector3 to, float duration)
        => Tweens.Target(TweenKind.Position, transform, transform, -1, new Vector4(to, 0), duration);

    public static Tween TweenMoveX(this Transform transform, float to, float duration) => Axis(TweenKind.Position, transform, 0, to, duration);

    public static Tween TweenLocalMoveY(this Transform transform, float to, float duration) => Axis(TweenKind.LocalPosition, transform, 1, to, duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 to, float duration)
        => Tweens.Target(TweenKind.Scale, transform, transform, -1, new Vector4(to, 0), duration);

    /// <summary>Tweens the local scale to a uniform value.</summary>
    public static Tween TweenScale(this Transform transform, float to, float duration) => transform.TweenScale(new Vector3(to), duration);

    public static Tween TweenScaleY(this Transform transform, float to, float duration) => Axis(TweenKind.Scale, transform, 1, to, duration);

    /// <summary>Tweens an opacity (a canvas group's alpha, a label's alpha).</summary>
    public static Tween TweenFade(this IFadeTarget target, float to, float duration)
        => Tweens.Target(TweenKind.Fade, target, target as Object, -1, new Vector4(to, 0, 0, 0), duration);

    /// <summary>Kills the tweens of this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tweens.Kill(transform, complete);

    private static Tween Axis(TweenKind kind, Transform transform, int axis, float to, float duration)
        => Tweens.Target(kind, transform, transform, axis, new Vector4(to, 0, 0, 0), duration);
}
