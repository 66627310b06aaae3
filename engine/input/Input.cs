using System.Numerics;

namespace Aftermath.Engine;

/// <summary>Keys and the primary pointer of the running world, as of the start of this frame.</summary>
public static class Input
{
    private static InputSystem S => InputSystem.Of(World.Current);

    public static bool GetKey(KeyCode key) => S.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);

    /// <summary>Button 0 is the primary pointer (the left mouse button or the first finger).</summary>
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    /// <summary>The primary pointer in screen pixels (origin bottom left, y up; z is 0), as <see cref="Camera.ScreenPointToRay"/> takes it.</summary>
    public static Vector3 mousePosition => new(S.PointerPosition, 0f);

    public static Vector2 mouseScrollDelta => new(0f, S.MouseWheel);
}
