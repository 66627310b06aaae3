using Aftermath.Engine;

/// <summary>Chooses which spline follows another, at random or in turn; called from scene wiring (a spline's onBegin).</summary>
public sealed class SplinePathSwitchController : MonoBehaviour
{
    public SplineController? splineController;
    public SplineController[] splines = [];
    public int lastIndex = -1;

    public void Random()
    {
        if (splines.Length == 0) return;
        lastIndex = Rand.Range(0, splines.Length);
        Apply();
    }

    public void Next()
    {
        if (splines.Length == 0) return;
        lastIndex = lastIndex + 1 >= splines.Length ? 0 : lastIndex + 1;
        Apply();
    }

    private void Apply()
    {
        if (splineController != null) splineController.NextSpline = splines[lastIndex];
    }
}
