using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// The world's input, stepped before any component's Update. It compares the <see cref="State"/> the app or a test
/// wrote for this frame with the previous one (presses and releases), lets the event system route the pointer to the
/// interface, then updates the touch layer's fingers. The primary pointer is the first touch point while there are
/// touches (it stays where the finger left until the mouse moves), else the mouse with its primary button.
/// Until a device reports a pointer, nothing is routed to the interface.
/// </summary>
public sealed class InputSystem : IFrameSystem
{
    private readonly World world;
    private readonly bool[] keysNow = new bool[InputState.KeyCount];
    private readonly bool[] keysBefore = new bool[InputState.KeyCount];
    private readonly bool[] buttonsNow = new bool[3];
    private readonly bool[] buttonsBefore = new bool[3];
    private readonly List<Finger> fingers = new();
    private readonly List<Finger> pool = new();
    private int primaryTouchId = int.MinValue;
    private Vector2 lastMousePosition;
    private bool pointerFromTouch;
    private bool pointerSeen;

    private InputSystem(World world) => this.world = world;

    public static InputSystem Of(World world) => world.GetService(static w => new InputSystem(w));

    public FrameStep RunsAt => FrameStep.Input;

    /// <summary>What the backend reports for the coming frame.</summary>
    public InputState State { get; } = new();

    /// <summary>While this key is held, dragging with the mouse adds a second finger mirrored around the press point.</summary>
    public KeyCode SimulatePinchKey { get; set; } = KeyCode.LeftControl;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    public float MouseWheel { get; private set; }

    /// <summary>The fingers of this frame, including those lifted in it.</summary>
    public IReadOnlyList<Finger> Fingers => fingers;

    public bool GetKey(KeyCode key) => keysNow[(int)key];

    public bool GetKeyDown(KeyCode key) => keysNow[(int)key] && !keysBefore[(int)key];

    public bool GetKeyUp(KeyCode key) => !keysNow[(int)key] && keysBefore[(int)key];

    public bool GetMouseButton(int button) => button == 0 ? PointerHeld : (uint)button < 3 && buttonsNow[button];

    public bool GetMouseButtonDown(int button) => button == 0 ? PointerPressed : (uint)button < 3 && buttonsNow[button] && !buttonsBefore[button];

    public bool GetMouseButtonUp(int button) => button == 0 ? PointerReleased : (uint)button < 3 && !buttonsNow[button] && buttonsBefore[button];

    public void Step(World w)
    {
        Array.Copy(keysNow, keysBefore, keysNow.Length);
        State.CopyKeysTo(keysNow);
        Array.Copy(buttonsNow, buttonsBefore, buttonsNow.Length);
        for (int i = 0; i < 3; i++) buttonsNow[i] = State.IsMouseButtonHeld(i);
        MouseWheel = State.MouseWheel;
        State.MouseWheel = 0f;

        bool heldBefore = PointerHeld;
        var before = PointerPosition;
        var touches = State.Touches;
        bool mouseMoved = State.MousePosition != lastMousePosition;
        lastMousePosition = State.MousePosition;
        if (touches.Count > 0)
        {
            int at = IndexOfTouch(touches, primaryTouchId);
            if (at < 0) { at = 0; primaryTouchId = touches[0].Id; }
            PointerPosition = touches[at].Position;
            PointerHeld = true;
            pointerFromTouch = true;
        }
        else
        {
            primaryTouchId = int.MinValue;
            // After a touch the pointer stays where the finger left, as a tap's release needs, until the mouse is used.
            if (!pointerFromTouch || mouseMoved || buttonsNow[0])
            {
                PointerPosition = State.MousePosition;
                pointerFromTouch = false;
            }
            PointerHeld = buttonsNow[0];
        }
        PointerPressed = PointerHeld && !heldBefore;
        PointerReleased = !PointerHeld && heldBefore;
        PointerDelta = PointerPosition - before;

        // Without a pointing device (a headless world that nothing feeds) there is no pointer to route, and the
        // interface walk would be done for a pointer that does not exist.
        pointerSeen |= State.PointerReported || touches.Count > 0;
        if (pointerSeen) EventSystem.Of(world).Process(this);
        UpdateFingers();
    }

    private static int IndexOfTouch(List<TouchPoint> touches, int id)
    {
        for (int i = 0; i < touches.Count; i++) if (touches[i].Id == id) return i;
        return -1;
    }

    private void UpdateFingers()
    {
        // Fingers lifted in the previous frame are gone now.
        for (int i = fingers.Count - 1; i >= 0; i--)
        {
            if (!fingers[i].Up) continue;
            pool.Add(fingers[i]);
            fingers.RemoveAt(i);
        }
        for (int i = 0; i < fingers.Count; i++) fingers[i].seen = false;

        var touches = State.Touches;
        if (touches.Count > 0)
        {
            for (int i = 0; i < touches.Count; i++) Touch(touches[i].Id, touches[i].Position);
        }
        else if (buttonsNow[0])
        {
            var mouse = Touch(Finger.MouseIndex, State.MousePosition);
            if (State.IsKeyHeld(SimulatePinchKey))
                Touch(Finger.SimulatedIndex, mouse.StartScreenPosition * 2f - mouse.ScreenPosition);
        }

        float dt = world.Clock.unscaledDeltaTime;
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (f.seen)
            {
                f.IsOverGui = TouchInput.PointOverGui(f.ScreenPosition);
                if (f.Down) f.StartedOverGui = f.IsOverGui;
                continue;
            }
            f.Up = true;
            f.Set = false;
            f.Down = false;
            f.LastScreenPosition = f.ScreenPosition;
            f.Age += dt;
        }
    }

    private Finger Touch(int index, Vector2 position)
    {
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (f.Index != index || f.Up) continue;
            f.seen = true;
            f.Down = false;
            f.LastScreenPosition = f.ScreenPosition;
            f.ScreenPosition = position;
            f.Age += world.Clock.unscaledDeltaTime;
            return f;
        }
        Finger finger;
        if (pool.Count > 0)
        {
            finger = pool[^1];
            pool.RemoveAt(pool.Count - 1);
        }
        else
        {
            finger = new Finger();
        }
        finger.Index = index;
        finger.ScreenPosition = finger.LastScreenPosition = finger.StartScreenPosition = position;
        finger.Down = true;
        finger.Up = false;
        finger.Set = true;
        finger.Age = 0f;
        finger.seen = true;
        fingers.Add(finger);
        return finger;
    }
}
