/*
 * Tags a tween so its step picks the matching write.
 */
namespace Aftermath.Engine;

/// <summary>What a tween writes each step.</summary>
internal enum TweenKind : byte
{
    FloatAction,
    /// <summary>
    /// Setter is cast unchecked, so it must take a reference-type state, then a float.
    /// </summary>
    FloatState,
    FloatGetter,
    Vector3Action,
    Vector3State,
    ColorAction,
    ColorState,
    Position,
    LocalPosition,
    Scale,
    Rotation,
    LocalRotation,
    Fade,
    Delay,
    Sequence,
}
