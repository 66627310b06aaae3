namespace Aftermath.Engine;

/// <summary>
/// Records which rectangle properties a component drives. The marks are visible on
/// <see cref="RectTransform.drivenProperties"/> and are taken back by <see cref="Clear"/>.
/// </summary>
public struct DrivenRectTransformTracker
{
    private RectTransform? rect;
    private DrivenTransformProperties marked;

    public void Add(Object driver, RectTransform rectTransform, DrivenTransformProperties properties)
    {
        if (rect is not null && !ReferenceEquals(rect, rectTransform)) Clear();
        rect = rectTransform;
        marked |= properties;
        rectTransform.drivenProperties |= properties;
        rectTransform.drivenBy = driver;
    }

    public void Clear()
    {
        if (rect is not null)
        {
            rect.drivenProperties &= ~marked;
            if (rect.drivenProperties == DrivenTransformProperties.None) rect.drivenBy = null;
        }
        rect = null;
        marked = DrivenTransformProperties.None;
    }
}
