using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// The raw input of the coming frame: which keys and mouse buttons are held, where the mouse is, and the touch
/// points. The app fills it from its backend before each frame, tests from a script; the input system turns the
/// difference to the previous frame into presses and releases.
/// </summary>
public sealed class InputState
{
    internal static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] mouseButtons = new bool[3];

    private Vector2 mousePosition;

    /// <summary>Mouse position in screen pixels, origin bottom left, y up.</summary>
    public Vector2 MousePosition
    {
        get => mousePosition;
        set
        {
            mousePosition = value;
            PointerReported = true;
        }
    }

    /// <summary>Whether a pointing device has reported at all (a mouse position or button was written).</summary>
    internal bool PointerReported { get; private set; }

    /// <summary>Wheel movement during the frame (positive away from the user).</summary>
    public float MouseWheel { get; set; }

    /// <summary>Real touch points, in screen pixels like the mouse; empty on machines without a touch screen.</summary>
    public List<TouchPoint> Touches { get; } = new();

    public void SetKey(KeyCode key, bool held) => keys[(int)key] = held;

    public bool IsKeyHeld(KeyCode key) => keys[(int)key];

    /// <summary>Button 0 is the primary (left) button, 1 the right, 2 the middle one.</summary>
    public void SetMouseButton(int button, bool held)
    {
        mouseButtons[button] = held;
        PointerReported = true;
    }

    public bool IsMouseButtonHeld(int button) => (uint)button < (uint)mouseButtons.Length && mouseButtons[button];

    internal void CopyKeysTo(bool[] target) => Array.Copy(keys, target, KeyCount);
}
