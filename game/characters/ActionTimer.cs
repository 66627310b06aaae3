/*
 * Copies percent into the bar's fill on each update, then turns the bar along the line from the
 * camera that Awake looked up.
 */
using Aftermath.Engine;

/// <summary>The progress bar over a working character; it always faces the camera.</summary>
public class ActionTimer : MonoBehaviour
{
    public float percent;
    public Image? fillImage;
    private Transform? lookAtTarget;

    protected override void Awake() => lookAtTarget = Camera.main?.transform;

    protected override void Update()
    {
        if (fillImage != null) fillImage.fillAmount = percent;
        if (lookAtTarget == null) return;
        var forward = transform.position - lookAtTarget.position;
        // Closer than a millionth of a unit (1e-6 squared is 1e-12) there is no usable direction,
        // so the old rotation stays.
        if (forward.LengthSquared() > 1e-12f) transform.rotation = MathQ.LookRotation(forward, lookAtTarget.up);
    }
}
