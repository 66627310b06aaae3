namespace Aftermath.Engine;

/// <summary>
/// A control the pointer can use. It accepts input only while <see cref="interactable"/> and while every canvas group
/// above it allows interaction; its target graphic is tinted by state (normal, highlighted, pressed, disabled).
/// </summary>
public abstract class Selectable : UIBehaviour
{
    [SerializeField("m_TargetGraphic")] private Graphic? targetGraphicValue;

    public bool interactable = true;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    internal bool pointerInside;
    internal bool pointerDown;

    public Graphic? targetGraphic
    {
        get => targetGraphicValue;
        set
        {
            if (ReferenceEquals(targetGraphicValue, value)) return;
            if (targetGraphicValue is not null && ReferenceEquals(targetGraphicValue.tintSource, this)) targetGraphicValue.tintSource = null;
            targetGraphicValue = value;
            if (value is not null && isActiveAndEnabled) value.tintSource = this;
        }
    }

    /// <summary>The image of the control (its target graphic when that is an image).</summary>
    public Image? image
    {
        get => targetGraphicValue as Image;
        set => targetGraphic = value;
    }

    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group is null || !group.enabled) continue;
            if (!group.interactable) return false;
            if (group.ignoreParentGroups) break;
        }
        return true;
    }

    internal Color CurrentTint
    {
        get
        {
            if (!IsInteractable()) return colors.disabledColor;
            if (pointerDown && pointerInside) return colors.pressedColor;
            if (pointerInside) return colors.highlightedColor;
            return colors.normalColor;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        targetGraphicValue ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        if (targetGraphicValue is not null) targetGraphicValue.tintSource = this;
    }

    protected override void OnDisable()
    {
        pointerInside = pointerDown = false;
        if (targetGraphicValue is not null && ReferenceEquals(targetGraphicValue.tintSource, this)) targetGraphicValue.tintSource = null;
        var events = EventSystem.Find(gameObject.World);
        if (events is not null && ReferenceEquals(events.currentSelectedGameObject, gameObject)) events.SetSelectedGameObject(null);
    }
}
