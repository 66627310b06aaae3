using System.Numerics;
using Aftermath.Engine;

/// <summary>
/// Pans the camera rig with a one-finger drag: the ground point under the finger stays under it. Fingers that
/// started over the interface are left out, and a second finger (a pinch) stops the pan.
/// </summary>
public sealed class CameraDrag : MonoBehaviour
{
    public FingerFilter Use = new(ignoreStartedOverGui: true);
    public Camera? camera;
    public float groundHeight;

    protected override void Awake() => Use.UpdateRequiredSelectable(gameObject);

    protected override void Update()
    {
        var fingers = Use.UpdateAndGetFingers();
        if (fingers.Count != 1 || camera == null) return;
        var finger = fingers[0];
        if (finger.Down || finger.ScreenDelta == Vector2.Zero) return;
        if (!GroundPoint(finger.LastScreenPosition, out var from) || !GroundPoint(finger.ScreenPosition, out var to)) return;
        var shift = from - to;
        transform.position += new Vector3(shift.X, 0f, shift.Z);
    }

    private bool GroundPoint(Vector2 screen, out Vector3 point)
    {
        var ray = camera!.ScreenPointToRay(new Vector3(screen, 0f));
        point = default;
        if (MathF.Abs(ray.direction.Y) < 1e-4f) return false;
        float distance = (groundHeight - ray.origin.Y) / ray.direction.Y;
        if (distance <= 0f) return false;
        point = ray.origin + ray.direction * distance;
        return true;
    }
}
