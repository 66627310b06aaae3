using Aftermath.Engine;

/// <summary>
/// The level-up overlay of a level scene: fades in and out and reports when the player closes it. One per scene,
/// registered before the other objects of the scene are created.
/// </summary>
[DefaultExecutionOrder(-1000)]
public sealed class LevelUpPopup : MonoBehaviour
{
    /// <summary>Raised when the player closes the popup.</summary>
    public sealed class CloseEvent : GameEvent
    {
    }

    private const float FadeSeconds = 0.65f;

    public GameObject? overlay;
    public Button? closeButton;
    public CanvasGroup? canvasGroup;
    public CloseEvent onClose = new();

    private readonly Action onCloseClick;
    private Tween fade;

    public LevelUpPopup() => onCloseClick = CloseButton_OnClick;

    /// <summary>The scene's popup; asking before it is registered logs an error and yields none.</summary>
    public static LevelUpPopup? Instance
    {
        get
        {
            var popup = PerWorld<LevelUpPopup>.Current.Value;
            if (popup == null) Debug.LogError("LevelUpPopup.Instance was asked for before a popup was registered");
            return popup;
        }
    }

    protected override void Awake()
    {
        PerWorld<LevelUpPopup>.Current.Value = this;
        canvasGroup = overlay != null ? overlay.GetComponent<CanvasGroup>() : null;
        if (closeButton != null) closeButton.onClick.AddListener(onCloseClick);
        Toggle(false, true);
    }

    protected override void OnDestroy()
    {
        var slot = PerWorld<LevelUpPopup>.Current;
        if (ReferenceEquals(slot.Value, this)) slot.Value = null;
    }

    public void Show() => Toggle(true, false);

    public void Toggle(bool active, bool instant)
    {
        // A fade still running would otherwise finish later and undo this toggle (hide a popup just reopened).
        fade.Kill();
        if (instant)
        {
            if (canvasGroup != null) canvasGroup.alpha = active ? 1f : 0f;
            if (overlay != null) overlay.SetActive(active);
            return;
        }
        if (active && overlay != null) overlay.SetActive(true);
        if (canvasGroup == null)
        {
            if (!active && overlay != null) overlay.SetActive(false);
            return;
        }
        fade = canvasGroup.TweenFade(active ? 1f : 0f, FadeSeconds);
        if (!active) fade.OnComplete(this, static popup => popup.HideOverlay());
    }

    private void HideOverlay()
    {
        if (overlay != null) overlay.SetActive(false);
    }

    public void CloseButton_OnClick()
    {
        Toggle(false, false);
        onClose.Invoke();
    }
}
