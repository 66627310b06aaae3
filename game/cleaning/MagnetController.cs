using System.Numerics;
using Aftermath.Engine;

/// <summary>
/// The magnet of a machine: a magnet object on a cable that is lowered to a requested world height (clamped to its
/// range) and raised again, the cable stretching with it.
/// </summary>
public class MagnetController : MonoBehaviour
{
    private const float TravelSeconds = 4f;

    public sealed class ArrivedEvent : GameEvent { }

    public float minHeight;
    public float maxHeight = 1f;
    public float minCableScale = 1f;
    public float maxCableScale = 1f;
    public Transform? magnet;
    public Transform? cable;
    [SerializeField] private float height;
    public float percent;
    /// <summary>The magnet has reached the height last asked for (lowered onto a pile, or raised with it).</summary>
    public ArrivedEvent onArrived = new();
    private Action? arrived;

    /// <summary>The last requested world height; writing a new one moves the magnet there over a few seconds of tween time.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (value == height) return;
            height = value;
            var point = new Vector3(0f, height, 0f);
            var parent = magnet != null ? magnet.parent : null;
            float y = parent != null ? parent.InverseTransformPoint(point).Y : point.Y;
            y = MathF.Max(minHeight, MathF.Min(maxHeight, y));
            percent = (y - minHeight) / (maxHeight - minHeight);
            UpdateMagnet(instant: false);
        }
    }

    protected override void Awake() => UpdateMagnet(instant: true);

    private void UpdateMagnet(bool instant)
    {
        float targetHeight = minHeight - (minHeight - maxHeight) * percent;
        float targetScale = minCableScale - percent * (minCableScale - maxCableScale);
        if (instant)
        {
            if (magnet != null)
            {
                var p = magnet.localPosition;
                magnet.localPosition = new Vector3(p.X, targetHeight, p.Z);
            }
            if (cable != null)
            {
                var s = cable.localScale;
                cable.localScale = new Vector3(s.X, targetScale, s.Z);
            }
            return;
        }
        // Tweens still running on these objects are left alone: a newer tween is stepped after them, so its value is
        // the one shown and it ends last.
        arrived ??= onArrived.Invoke;
        if (magnet != null) magnet.TweenLocalMoveY(targetHeight, TravelSeconds).SetEase(Ease.InOutCubic).OnComplete(arrived);
        if (cable != null) cable.TweenScaleY(targetScale, TravelSeconds).SetEase(Ease.InOutCubic);
    }
}
