using System.Numerics;
using Aftermath.Engine;
using Raylib_cs;

namespace Aftermath.App.Input;

/// <summary>
/// Fills the engine's input state from the window: the mouse as the primary pointer (flipped to the engine's
/// bottom-left origin), the mouse buttons and wheel, the keys the engine knows, and touch points. The window
/// backend reports a held mouse as one touch point, so touches count as real only when there are two or more;
/// a single touch arrives as the mouse anyway.
/// </summary>
internal sealed class PointerAndKeysFeed : IFrameFeed
{
    private readonly (KeyCode Engine, KeyboardKey Window)[] keys = KeyMap();

    public void BeforeStep(World world)
    {
        var state = InputSystem.Of(world).State;
        int height = world.ScreenHeight;
        var mouse = Raylib.GetMousePosition();
        state.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        state.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        state.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        state.MouseWheel += Raylib.GetMouseWheelMove();
        for (int i = 0; i < keys.Length; i++) state.SetKey(keys[i].Engine, Raylib.IsKeyDown(keys[i].Window));

        state.Touches.Clear();
        int count = Raylib.GetTouchPointCount();
        if (count < 2) return;
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            state.Touches.Add(new TouchPoint(Raylib.GetTouchPointId(i), new Vector2(p.X, height - p.Y)));
        }
    }

    private static (KeyCode, KeyboardKey)[] KeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Plus, KeyboardKey.Equal), (KeyCode.Minus, KeyboardKey.Minus),
        };
        for (int i = 0; i < 10; i++) map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }
}
