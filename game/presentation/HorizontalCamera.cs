using Aftermath.Engine;

/// <summary>
/// Holds a field of view and an orthographic size across the screen's width, whatever its aspect ratio, by deriving
/// the camera's vertical values from them.
/// </summary>
public sealed class HorizontalCamera : MonoBehaviour
{
    public Camera? m_camera;
    public float lastAspect;
    public float m_fieldOfView = 60f;
    public float m_orthographicSize = 5f;
    /// <summary>
    /// On a screen wider than tall, hold the angle and size across the height instead. Held across a wide window's
    /// width, the town shrinks to a strip; held across its shorter side, a turned window sees what an upright one
    /// sees, and more at the sides.
    /// </summary>
    public bool landscapeHoldsHeight;

    private bool appliedHoldsHeight;

    public float FieldOfView
    {
        get => m_fieldOfView;
        set
        {
            if (value == m_fieldOfView) return;
            m_fieldOfView = value;
            Refresh();
        }
    }

    public float OrthographicSize
    {
        get => m_orthographicSize;
        set
        {
            if (value == m_orthographicSize) return;
            m_orthographicSize = value;
            Refresh();
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (m_camera != null && (m_camera.aspect != lastAspect || landscapeHoldsHeight != appliedHoldsHeight)) Apply(m_camera.aspect);
    }

    private void Refresh()
    {
        if (m_camera == null) m_camera = GetComponent<Camera>();
        if (m_camera != null) Apply(m_camera.aspect);
    }

    private void Apply(float aspect)
    {
        // No shape to hold the view across (a window with no width): the camera keeps its last good view.
        if (!(aspect > 0f) || float.IsInfinity(aspect)) return;
        lastAspect = aspect;
        appliedHoldsHeight = landscapeHoldsHeight;
        var camera = m_camera!;
        if (landscapeHoldsHeight && aspect > 1f)
        {
            camera.fieldOfView = m_fieldOfView;
            camera.orthographicSize = m_orthographicSize;
            return;
        }
        float halfTan = MathF.Tan(m_fieldOfView * 0.5f * Mathf.Deg2Rad);
        camera.fieldOfView = 2f * MathF.Atan(halfTan / aspect) * Mathf.Rad2Deg;
        camera.orthographicSize = m_orthographicSize / aspect;
    }
}
