using System.Numerics;
using Aftermath.Engine;

/// <summary>Places its object at a percentage of one spline, facing along it. It has no clock: whoever sets <see cref="percent"/> sets the pace.</summary>
public sealed class SplineFollower : MonoBehaviour
{
    public Spline? spline;
    public float percent;
    public bool faceDirectionX = true;
    public bool faceDirectionY = true;
    public bool faceDirectionZ = true;
    public Vector3 rotation;
    public bool calculateLength = true;

    public float Percent
    {
        get => percent;
        set => percent = value;
    }

    protected override void Update() => UpdateState();

    public void UpdateState()
    {
        if (spline == null) return;
        float p = Math.Clamp(percent, 0f, 1f);
        if (calculateLength)
        {
            calculateLength = false;
            spline.CalculateLength();
        }
        var position = spline.GetPosition(p);
        var d = SplineFacing.Mask(spline.GetDirection(p), faceDirectionX, faceDirectionY, faceDirectionZ);
        transform.position = position;
        SplineFacing.Look(transform, position + d + rotation, spline.transform.up);
    }
}
