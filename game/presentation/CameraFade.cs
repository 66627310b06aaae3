using Aftermath.Engine;

/// <summary>Covers the screen with a full-screen canvas group: clears it at level start, covers it again on request.</summary>
public class CameraFade : MonoBehaviour
{
    private const float FadeSeconds = 1f;

    public CanvasGroup? canvasGroup;

    public static CameraFade? Instance
    {
        get => PerWorld<CameraFade>.Current.Value;
        private set => PerWorld<CameraFade>.Current.Value = value;
    }

    protected override void Awake()
    {
        if (Instance != null)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        if (canvasGroup != null) canvasGroup.alpha = 1f;
        FadeIn();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(PerWorld<CameraFade>.Current.Value, this)) Instance = null;
    }

    public Tween FadeIn() => Fade(0f);

    public Tween FadeOut() => Fade(1f);

    /// <summary>Tweens the cover's opacity over a second of tween time (which follows the game speed).</summary>
    private Tween Fade(float to)
    {
        if (canvasGroup == null) return Tweens.DelayedCall(FadeSeconds, static () => { });
        Tweens.Kill(canvasGroup);
        return canvasGroup.TweenFade(to, FadeSeconds).SetEase(Ease.InOutQuad).SetLink(canvasGroup);
    }
}
