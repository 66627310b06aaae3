using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// Scripted input for headless runs: sets the world's <see cref="InputState"/> as a player would and steps frames.
/// Methods that end in a gesture (<see cref="Tap"/>, <see cref="Drag"/>) step the frames the gesture needs; the
/// others change the state for the next <see cref="Step"/>.
/// </summary>
public sealed class InputScript(HeadlessHost host)
{
    public InputState State { get; } = InputSystem.Of(host.World).State;

    public void Step(int frames = 1) => host.Step(frames);

    public void MoveTo(Vector2 position) => State.MousePosition = position;

    /// <summary>Holds the primary mouse button at <paramref name="position"/>.</summary>
    public void Press(Vector2 position)
    {
        State.MousePosition = position;
        State.SetMouseButton(0, true);
    }

    public void Release() => State.SetMouseButton(0, false);

    /// <summary>Presses in one frame and releases in the next, without moving.</summary>
    public void Tap(Vector2 position)
    {
        Press(position);
        Step();
        Release();
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="frames"/> even steps to <paramref name="to"/>, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 4)
    {
        Press(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            MoveTo(Vector2.Lerp(from, to, (float)i / frames));
            Step();
        }
        Release();
        Step();
    }

    public void HoldKey(KeyCode key) => State.SetKey(key, true);

    public void ReleaseKey(KeyCode key) => State.SetKey(key, false);

    /// <summary>Puts a touch point down, or moves it when it is down already.</summary>
    public void Touch(int id, Vector2 position)
    {
        var touches = State.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].Id != id) continue;
            touches[i] = new TouchPoint(id, position);
            return;
        }
        touches.Add(new TouchPoint(id, position));
    }

    public void Lift(int id) => State.Touches.RemoveAll(t => t.Id == id);
}
