using System.Numerics;
using Aftermath.Engine;

/// <summary>
/// Turns the zoom value into the camera's field of view or orthographic size and keeps the rig inside a bounds box
/// whose size follows the zoom.
/// </summary>
public sealed class ConstrainedCamera : MonoBehaviour
{
    private const float PullShare = 0.2f;

    public Camera? camera;
    public BoxCollider? collider;
    public float zoom;
    public float minZoomFOV = 60f;
    public float maxZoomFOV = 40f;
    public float minZoomOrtoSize = 12f;
    public float maxZoomOrtoSize = 4f;
    public Vector3 minColliderSize;
    public Vector3 maxColliderSize;
    public HorizontalCamera? horizontalCamera;

    public float Zoom
    {
        get => zoom;
        set => zoom = value;
    }

    protected override void Awake()
    {
        if (camera == null) return;
        horizontalCamera = camera.GetComponent<HorizontalCamera>() ?? camera.gameObject.AddComponent<HorizontalCamera>();
    }

    protected override void LateUpdate()
    {
        if (camera != null && horizontalCamera != null)
        {
            float wide = 1f - zoom;
            if (camera.orthographic) horizontalCamera.OrthographicSize = maxZoomOrtoSize + (minZoomOrtoSize - maxZoomOrtoSize) * wide;
            else horizontalCamera.FieldOfView = maxZoomFOV + (minZoomFOV - maxZoomFOV) * wide;
        }
        if (collider == null) return;
        var size = minColliderSize + (maxColliderSize - minColliderSize) * zoom;
        // Only a real change reshapes the box, so a still zoom costs the physics nothing.
        if (collider.size != size) collider.size = size;
        var position = transform.position;
        var inside = collider.ClosestPoint(position);
        transform.position = position + (inside - position) * PullShare;
    }
}
