using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// The touch layer of the running world: fingers (real touch points, or on the desktop the held mouse and, with
/// the simulation key held, its mirrored twin), finger lists filtered against the interface, and gestures over them.
/// </summary>
public static class TouchInput
{
    /// <summary>The fingers on the screen in this frame (those lifted in it excluded).</summary>
    public static void GetFingers(List<Finger> results, bool ignoreStartedOverGui = false, bool ignoreIsOverGui = false)
    {
        results.Clear();
        var all = InputSystem.Of(World.Current).Fingers;
        for (int i = 0; i < all.Count; i++)
        {
            var f = all[i];
            if (!f.Set) continue;
            if (ignoreStartedOverGui && f.StartedOverGui) continue;
            if (ignoreIsOverGui && f.IsOverGui) continue;
            results.Add(f);
        }
    }

    /// <summary>All fingers of this frame, including those lifted in it.</summary>
    public static IReadOnlyList<Finger> Fingers => InputSystem.Of(World.Current).Fingers;

    /// <summary>Whether a screen point lies over an interface element that takes the pointer.</summary>
    public static bool PointOverGui(Vector2 screenPoint)
    {
        var world = World.Current;
        if (EventSystem.Find(world) is { } events && events.TryGetPointerOver(screenPoint, out bool over)) return over;
        return UISystem.Of(world).Raycast(screenPoint) is not null;
    }

    /// <summary>
    /// How much the fingers spread since the previous frame: their spread now over their spread then; above 1 when
    /// they move apart. 1 with fewer than two fingers or when there was no spread to compare with.
    /// </summary>
    public static float GetPinchScale(List<Finger> fingers)
    {
        if (fingers.Count < 2) return 1f;
        float now = Spread(fingers, last: false), before = Spread(fingers, last: true);
        return before > 0f && now > 0f ? now / before : 1f;
    }

    private static Vector2 Center(List<Finger> fingers, bool last)
    {
        if (fingers.Count == 0) return Vector2.Zero;
        var sum = Vector2.Zero;
        for (int i = 0; i < fingers.Count; i++) sum += last ? fingers[i].LastScreenPosition : fingers[i].ScreenPosition;
        return sum / fingers.Count;
    }

    private static float Spread(List<Finger> fingers, bool last)
    {
        if (fingers.Count == 0) return 0f;
        var center = Center(fingers, last);
        float sum = 0f;
        for (int i = 0; i < fingers.Count; i++)
            sum += Vector2.Distance(last ? fingers[i].LastScreenPosition : fingers[i].ScreenPosition, center);
        return sum / fingers.Count;
    }
}
