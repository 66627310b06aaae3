using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// One finger of the touch layer, from the frame it goes down to the frame after it is lifted. A real touch point,
/// the held mouse (<see cref="MouseIndex"/>), or the desktop's mirrored second finger (<see cref="SimulatedIndex"/>).
/// Positions are screen pixels, origin bottom left, y up.
/// </summary>
public sealed class Finger
{
    public const int MouseIndex = -1;
    public const int SimulatedIndex = -2;

    public int Index { get; internal set; }

    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Where the finger was in the previous frame (its start position in its first frame).</summary>
    public Vector2 LastScreenPosition { get; internal set; }

    public Vector2 StartScreenPosition { get; internal set; }

    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;

    /// <summary>The finger went down over an interface element that takes the pointer.</summary>
    public bool StartedOverGui { get; internal set; }

    /// <summary>The finger is over such an element now.</summary>
    public bool IsOverGui { get; internal set; }

    /// <summary>Went down in this frame.</summary>
    public bool Down { get; internal set; }

    /// <summary>Was lifted in this frame; the finger is gone in the next one.</summary>
    public bool Up { get; internal set; }

    /// <summary>Is on the screen in this frame.</summary>
    public bool Set { get; internal set; }

    /// <summary>Seconds of real time since the finger went down.</summary>
    public float Age { get; internal set; }

    internal bool seen;
}
