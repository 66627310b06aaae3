using Aftermath.Engine;

/// <summary>
/// Fits its own rectangle along one axis to the preferred size that the other layout elements on the object report (a
/// row or column's layout group, a text), in the input step of each layout pass; the other axis is left as the designer
/// or the parent sets it. As a layout element it reports 0 in every respect, so it never adds to the size it reads.
/// <see cref="HorizontalBox"/> fits the width, <see cref="VerticalBox"/> the height.
/// </summary>
public abstract class FittingBox : UIBehaviour, ILayoutElement
{
    // The two names are the game's own, shared with its data.
#pragma warning disable IDE1006
    [NonSerialized] private RectTransform? m_Rect;
    private DrivenRectTransformTracker m_Tracker;
#pragma warning restore IDE1006

    /// <summary>The axis this box fits: 0 horizontal, 1 vertical.</summary>
    protected abstract int FittedAxis { get; }

    public new RectTransform rectTransform => m_Rect ??= GetComponent<RectTransform>() ?? base.rectTransform;

    public float minWidth => 0f;
    public float preferredWidth => 0f;
    public float flexibleWidth => 0f;
    public float minHeight => 0f;
    public float preferredHeight => 0f;
    public float flexibleHeight => 0f;
    public int layoutPriority => 0;

    // A layout pass asks for the horizontal input first, so that is where last pass's driven properties are let go.
    public void CalculateLayoutInputHorizontal()
    {
        m_Tracker.Clear();
        HandleSelfFittingAlongAxis(0);
    }

    public void CalculateLayoutInputVertical() => HandleSelfFittingAlongAxis(1);

    /// <summary>Fits the rectangle along an axis (0 horizontal, 1 vertical); only the box's own axis is fitted.</summary>
    public void HandleSelfFittingAlongAxis(int axis)
    {
        if (axis != FittedAxis) return;
        m_Tracker.Add(rectTransform, axis == 0 ? DrivenTransformProperties.SizeDeltaX : DrivenTransformProperties.SizeDeltaY);
        rectTransform.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, LayoutUtility.GetPreferredSize(rectTransform, axis));
    }

    /// <summary>Asks for the layout of this rectangle to be rebuilt in the next layout pass.</summary>
    protected void SetDirty()
    {
        if (!IsActive()) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetDirty();
    }

    protected override void OnDisable()
    {
        m_Tracker.Clear();
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
        base.OnDisable();
    }

    protected override void OnRectTransformDimensionsChange() => SetDirty();
}
