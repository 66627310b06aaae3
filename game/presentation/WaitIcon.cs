using Aftermath.Engine;

/// <summary>Keeps the icon a character shows while it waits for a vehicle turned to face the camera.</summary>
public sealed class WaitIcon : MonoBehaviour
{
    public GameObject? lookAtTarget;

    protected override void Awake()
    {
        var camera = Camera.main;
        lookAtTarget = camera != null ? camera.gameObject : null;
    }

    protected override void LateUpdate()
    {
        var target = lookAtTarget;
        if (target == null) return;
        var camera = target.transform;
        var forward = transform.position - camera.position;
        if (forward.LengthSquared() < 1e-12f) return;
        transform.rotation = MathQ.LookRotation(forward, camera.up);
    }
}
