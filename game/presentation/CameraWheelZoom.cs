using Aftermath.Engine;

/// <summary>
/// The desktop's zoom: each notch of the mouse wheel moves the zoom of the <see cref="ConstrainedCamera"/> on the
/// same object by <see cref="step"/>, away from the user zooming in. The wheel over the interface is left alone.
/// </summary>
public sealed class CameraWheelZoom : MonoBehaviour
{
    public float step = 0.1f;

    private ConstrainedCamera? constrained;

    protected override void Awake() => constrained = GetComponent<ConstrainedCamera>();

    protected override void Update()
    {
        float wheel = Input.mouseScrollDelta.Y;
        if (wheel == 0f || constrained == null) return;
        if (EventSystem.current.IsPointerOverGameObject()) return;
        constrained.Zoom = Math.Clamp(constrained.Zoom + wheel * step, 0f, 1f);
    }
}
