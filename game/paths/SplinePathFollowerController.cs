using System.Numerics;
using Aftermath.Engine;

/// <summary>A copy travelling along a path: one spline at a time, at constant speed, driven by a percentage tween.</summary>
public sealed class SplinePathFollowerController : MonoBehaviour
{
    /// <summary>Raised when the follower reaches the end of its current spline.</summary>
    public delegate void CompleteEvent(object sender, EventArgs e);

    public event CompleteEvent? OnComplete;

    public SplineController? currentSpline;
    public Tween tween;
    public bool paused;

    public Spline? Spline => currentSpline != null ? currentSpline.Spline : null;

    public SplineController? CurrentSpline
    {
        get => currentSpline;
        set => currentSpline = value;
    }

    public void FollowSpline(SplineController spline, float startPercent, float speed)
    {
        currentSpline = spline;
        var curve = spline.Spline;
        float length = curve != null ? curve.CalculateLength() : 0f;
        // Placed where it enters, so it is never seen for a frame at the spline's start.
        Place(startPercent);
        // The finished tween of the previous spline is released here, since nothing reuses it.
        tween.Kill();
        tween = default;
        // Without a speed the follower stands where it entered; a duration of 0 would race it through the chain.
        if (!(speed > 0f))
        {
            spline.FollowerBegin(this);
            return;
        }
        float duration = (1f - startPercent) * length / speed;
        tween = Tweens.To(this, static (f, q) => f.Place(q), startPercent, 1f, duration)
            .SetEase(Ease.Linear)
            .SetAutoKill(false)
            .SetLink(gameObject)
            .OnComplete(this, static f => f.Complete());
        if (paused) tween.Pause();
        spline.FollowerBegin(this);
    }

    public void Pause()
    {
        paused = true;
        tween.Pause();
    }

    public void Play()
    {
        paused = false;
        tween.Play();
    }

    protected override void OnDestroy() => tween.Kill();

    private void Place(float q)
    {
        var controller = currentSpline;
        var curve = controller != null ? controller.Spline : null;
        if (controller == null || curve == null) return;
        var position = curve.GetPosition(q);
        var d = SplineFacing.Mask(curve.GetDirection(q), controller.faceDirectionX, controller.faceDirectionY, controller.faceDirectionZ);
        transform.position = position;
        SplineFacing.Look(transform, position + d + controller.rotation, Vector3.UnitY);
    }

    private void Complete()
    {
        if (currentSpline != null) currentSpline.FollowerComplete(this);
        OnComplete?.Invoke(this, EventArgs.Empty);
    }
}
