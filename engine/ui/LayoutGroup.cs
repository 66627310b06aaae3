using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// Base of components that place their children. As a layout element the group reports the sizes its children
/// need (padding and spacing included). Children laid out are the active ones with a rectangle that do not ignore layout.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> children = new();
    private Vector2 totalMin, totalPreferred, totalFlexible;
    private int lastChildCount = -1, lastActiveCount = -1;

    /// <summary>The children this group places, as collected by the last horizontal input step.</summary>
    protected List<RectTransform> rectChildren => children;

    public virtual void CalculateLayoutInputHorizontal()
    {
        children.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!child.activeInHierarchy) continue;
            var rect = child.GetComponent<RectTransform>();
            if (rect is null || Ignores(child)) continue;
            children.Add(rect);
        }
    }

    private static bool Ignores(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ILayoutIgnorer { ignoreLayout: true } && list[i] is Behaviour { isActiveAndEnabled: true }) return true;
        return false;
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    public float minWidth => totalMin.X;
    public float preferredWidth => totalPreferred.X;
    public float flexibleWidth => totalFlexible.X;
    public float minHeight => totalMin.Y;
    public float preferredHeight => totalPreferred.Y;
    public float flexibleHeight => totalFlexible.Y;
    public virtual int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => RectTransform.AxisOf(totalMin, axis);
    protected float GetTotalPreferredSize(int axis) => RectTransform.AxisOf(totalPreferred, axis);
    protected float GetTotalFlexibleSize(int axis) => RectTransform.AxisOf(totalFlexible, axis);

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        totalMin = RectTransform.With(totalMin, axis, min);
        totalPreferred = RectTransform.With(totalPreferred, axis, preferred);
        totalFlexible = RectTransform.With(totalFlexible, axis, flexible);
    }

    /// <summary>Where content of <paramref name="requiredSpaceWithoutPadding"/> starts along an axis, by the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = RectTransform.AxisOf(rectTransform.rect.size, axis);
        return (axis == 0 ? padding.left : padding.top) + (available - required) * GetAlignmentOnAxis(axis);
    }

    /// <summary>0 for left or top, 0.5 for centre, 1 for right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis)
        => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Places a child along an axis, measured from the left or the top edge, and sets its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        rect.sizeDelta = RectTransform.With(rect.sizeDelta, axis, size);
        SetChildAlongAxis(rect, axis, pos);
    }

    /// <summary>Places a child along an axis, measured from the left or the top edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        float edge = axis == 0 ? 0f : 1f;
        rect.anchorMin = RectTransform.With(rect.anchorMin, axis, edge);
        rect.anchorMax = RectTransform.With(rect.anchorMax, axis, edge);
        float size = RectTransform.AxisOf(rect.sizeDelta, axis);
        float pivot = RectTransform.AxisOf(rect.pivot, axis);
        float at = axis == 0 ? pos + size * pivot : -pos - size * (1f - pivot);
        rect.anchoredPosition = RectTransform.With(rect.anchoredPosition, axis, at);
    }

    /// <summary>Asks for a layout pass over this group's layout.</summary>
    protected void SetDirty()
    {
        if (IsActive()) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnEnable()
    {
        LayoutRebuilder.Of(gameObject.World).Register(this);
        lastChildCount = lastActiveCount = -1;
        SetDirty();
    }

    protected override void OnDisable()
    {
        LayoutRebuilder.Of(gameObject.World).Unregister(this);
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnRectTransformDimensionsChange() => SetDirty();

    /// <summary>True once after children were added, removed, shown or hidden.</summary>
    internal bool ChildrenChanged()
    {
        var t = transform;
        int count = t.childCount, active = 0;
        for (int i = 0; i < count; i++)
            if (t.GetChild(i).gameObject.activeSelf) active++;
        if (count == lastChildCount && active == lastActiveCount) return false;
        lastChildCount = count;
        lastActiveCount = active;
        return true;
    }
}
