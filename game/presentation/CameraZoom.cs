/*
 * Adds each frame's pinch to the zoom kept by the ConstrainedCamera, whose LateUpdate turns that
 * value into field of view or orthographic size.
 */
using Aftermath.Engine;

/// <summary>Turns a two-finger pinch into the zoom value of the <see cref="ConstrainedCamera"/> on the same object.</summary>
public sealed class CameraZoom : MonoBehaviour
{
    public FingerFilter Use = new(ignoreStartedOverGui: true);
    public Camera? _camera;
    public bool relative;
    /// <summary>
    /// Exponent on the pinch scale: 1 keeps it as it is, 2 squares it, and 0 turns it into 1, so
    /// pinching no longer changes the zoom.
    /// </summary>
    public float sensitivity = 1f;
    public float damping = -1f;
    public System.Numerics.Vector3 remainingScale;

    private ConstrainedCamera? constrained;

    public Camera? Camera
    {
        get => _camera;
        set => _camera = value;
    }

    public bool Relative
    {
        get => relative;
        set => relative = value;
    }

    public float Sensitivity => sensitivity;

    public float Damping
    {
        get => damping;
        set => damping = value;
    }

    public void AddFinger(Finger finger) => Use.AddFinger(finger);

    public void RemoveFinger(Finger finger) => Use.RemoveFinger(finger);

    public void RemoveAllFingers() => Use.RemoveAllFingers();

    protected override void Awake() => Use.UpdateRequiredSelectable(gameObject);

    protected override void Update()
    {
        var fingers = Use.UpdateAndGetFingers();
        float scale = TouchInput.GetPinchScale(fingers);
        if (scale == 1f) return;
        // Looked up at the first pinch and again at later ones until found; until then a pinch has
        // no effect.
        if (constrained == null) constrained = GetComponent<ConstrainedCamera>();
        if (constrained == null) return;
        float weighted = MathF.Pow(scale, sensitivity);
        // The scale's distance from 1 is added to the zoom, not multiplied in: at sensitivity 1,
        // scale 1.2 takes zoom 0.5 to 0.7, and 0.8 takes it to 0.3. The clamp keeps the result
        // within 0 to 1.
        constrained.Zoom = MathF.Min(1f, MathF.Max(0f, constrained.Zoom - (1f - weighted)));
    }
}
