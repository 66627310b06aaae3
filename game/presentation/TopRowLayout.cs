using System.Numerics;
using Aftermath.Engine;

/// <summary>
/// The top row of the level interface: the money box at the left, the fast-forward badge at the right, and between
/// them the level display or the level-up button. The money box grows with its amount (from "0" to "999.9Qi") and
/// the window can take any shape, so the middle element is kept in the gap the two leave: centred on the window
/// where it fits there, slid toward the roomier side where it does not, and scaled down once the gap is narrower than
/// it. In a window too narrow even for that, the money box and the badge shrink too, so nothing in the row ever
/// overlaps. Being a layout group on the row, it places the middle in the same layout pass that sizes the money box
/// to a new amount, never a frame late.
/// </summary>
public sealed class TopRowLayout : LayoutGroup
{
    /// <summary>The element kept at the left edge (the money box) and the one at the right edge (the badge).</summary>
    public RectTransform? left;
    public RectTransform? right;
    /// <summary>Canvas units kept free between the middle element and each side element.</summary>
    public float spacing = 10f;
    /// <summary>The middle element shrinks down to this scale before the side elements shrink with it.</summary>
    public float minMiddleScale = 0.6f;

    public override void CalculateLayoutInputVertical() { }

    public override void SetLayoutVertical() { }

    public override void SetLayoutHorizontal()
    {
        if (left == null || right == null) return;
        float width = rectTransform.rect.width;
        float leftEdge = MathF.Max(0f, left.anchoredPosition.X);
        float rightEdge = MathF.Max(0f, -right.anchoredPosition.X);
        float leftWidth = left.rect.width, rightWidth = right.rect.width;
        // Hidden middle elements count too, so the sides keep their size when the level-up button takes the
        // level display's place.
        float widest = 0f;
        var row = transform;
        for (int i = 0; i < row.childCount; i++)
        {
            var rect = row.GetChild(i).gameObject.GetComponent<RectTransform>();
            if (rect != null && IsMiddle(rect)) widest = MathF.Max(widest, LargestWidth(rect));
        }
        var children = rectChildren;

        // The sides shrink only once the middle has shrunk as far as it may.
        float least = leftEdge + rightEdge + leftWidth + rightWidth + 2f * spacing + widest * minMiddleScale;
        float sideScale = least > width && least > 0f ? MathF.Max(0.05f, (width - leftEdge - rightEdge) / (least - leftEdge - rightEdge)) : 1f;
        SetScale(left, sideScale);
        SetScale(right, sideScale);

        float from = leftEdge + (leftWidth + spacing) * sideScale;
        float to = width - rightEdge - (rightWidth + spacing) * sideScale;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!IsMiddle(child)) continue;
            float full = LargestWidth(child);
            float scale = full > 0f ? Math.Clamp((to - from) / full, 0.05f, 1f) : 1f;
            float half = full * scale * 0.5f;
            // Its centre, measured from the row's left edge: the window's middle, or as near it as the gap allows.
            // (Compared as bounds, not as the gap's width: rounding can leave a scaled-to-fit element a hair wider.)
            float lowest = from + half, highest = to - half;
            float centre = lowest <= highest ? Math.Clamp(width * 0.5f, lowest, highest) : (from + to) * 0.5f;
            float anchorX = width * child.anchorMin.X;
            float pivotShift = (child.pivot.X - 0.5f) * child.rect.width * scale;
            child.anchoredPosition = new Vector2(centre - anchorX + pivotShift, child.anchoredPosition.Y);
            SetScale(child, scale);
        }
    }

    private bool IsMiddle(RectTransform child) => !ReferenceEquals(child, left) && !ReferenceEquals(child, right);

    // The width the element reaches at its largest: a pulsing button grows past its rectangle.
    private static float LargestWidth(RectTransform child)
    {
        var pulse = child.GetComponent<PulseScale>();
        return child.rect.width * (pulse != null ? 1f + MathF.Max(0f, pulse.amount) : 1f);
    }

    private static void SetScale(RectTransform child, float scale)
    {
        var pulse = child.GetComponent<PulseScale>();
        if (pulse != null) pulse.Rest = new Vector3(scale, scale, 1f);
        else child.transform.localScale = new Vector3(scale, scale, 1f);
    }
}
