namespace Aftermath.Engine;

/// <summary>
/// Records which rectangle properties a component drives. The marks are visible on
/// <see cref="RectTransform.drivenProperties"/> and are taken back by <see cref="Clear"/>.
/// </summary>
public struct DrivenRectTransformTracker
{
    private RectTransform? rect;
    private DrivenTransformProperties marked;

    public void Add(RectTransform rectTransform, DrivenTransformProperties properties)
    {
        if (rect is not null && !ReferenceEquals(rect, rectTransform)) Clear();
        rect = rectTransform;
        marked |= properties;
        rectTransform.drivenProperties |= properties;
    }

    public void Clear()
    {
        if (rect is not null) rect.drivenProperties &= ~marked;
        rect = null;
        marked = DrivenTransformProperties.None;
    }
}
