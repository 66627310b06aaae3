using System.Numerics;
using Aftermath.Engine;
using IdleFramework.FixedCamera;

/// <summary>
/// Pans the camera rig with a one-finger drag: the ground point under the finger stays under it. Fingers that
/// started over the interface are left out, and a second finger (a pinch) stops the pan. When the rig glides to a
/// rest pose (<see cref="CameraController"/>), the drag moves that rest pose instead of the rig, and keeps it inside
/// the rig's bounds box so the glide and the bounds never pull against each other.
/// </summary>
public sealed class CameraDrag : MonoBehaviour
{
    public FingerFilter Use = new(ignoreStartedOverGui: true);
    public Camera? camera;
    public float groundHeight;

    private CameraController? controller;
    private ConstrainedCamera? constrained;

    protected override void Awake()
    {
        Use.UpdateRequiredSelectable(gameObject);
        controller = GetComponent<CameraController>();
        constrained = GetComponent<ConstrainedCamera>();
    }

    protected override void Update()
    {
        if (controller != null && constrained != null && constrained.collider != null)
            controller.position = constrained.collider.ClosestPoint(controller.position);
        var fingers = Use.UpdateAndGetFingers();
        if (fingers.Count != 1 || camera == null) return;
        var finger = fingers[0];
        if (finger.Down || finger.ScreenDelta == Vector2.Zero) return;
        if (!GroundPoint(finger.LastScreenPosition, out var from) || !GroundPoint(finger.ScreenPosition, out var to)) return;
        var shift = new Vector3(from.X - to.X, 0f, from.Z - to.Z);
        if (controller != null) controller.position += shift;
        else transform.position += shift;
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
