using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// The rectangle of an interface element, kept beside the object's <see cref="Transform"/> (which stays the one
/// hierarchy). Anchors are fractions of the parent rectangle, the pivot a fraction of this one; sizes and positions
/// are in canvas units, y up. In a screen-space canvas the rectangle alone places the element (the transform adds
/// only its local scale, around the pivot); in a world-space canvas the transform places it and the rectangle gives
/// its size and pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    [SerializeField("m_AnchorMin")] private Vector2 anchorMinValue = new(0.5f, 0.5f);
    [SerializeField("m_AnchorMax")] private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    [SerializeField("m_Pivot")] private Vector2 pivotValue = new(0.5f, 0.5f);
    [SerializeField("m_AnchoredPosition")] private Vector2 anchoredPositionValue;
    [SerializeField("m_SizeDelta")] private Vector2 sizeDeltaValue = new(100f, 100f);

    public Vector2 anchorMin { get => anchorMinValue; set => Set(ref anchorMinValue, value); }

    public Vector2 anchorMax { get => anchorMaxValue; set => Set(ref anchorMaxValue, value); }

    public Vector2 pivot { get => pivotValue; set => Set(ref pivotValue, value); }

    /// <summary>The pivot's offset from the point the anchors give.</summary>
    public Vector2 anchoredPosition { get => anchoredPositionValue; set => Set(ref anchoredPositionValue, value); }

    /// <summary>The size beyond the span of the anchors (the whole size when both anchors coincide).</summary>
    public Vector2 sizeDelta { get => sizeDeltaValue; set => Set(ref sizeDeltaValue, value); }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - sizeDeltaValue * pivotValue;
        set
        {
            var offset = value - offsetMin;
            sizeDelta = sizeDeltaValue - offset;
            anchoredPosition = anchoredPositionValue + offset * (Vector2.One - pivotValue);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var offset = value - offsetMax;
            sizeDelta = sizeDeltaValue + offset;
            anchoredPosition = anchoredPositionValue + offset * pivotValue;
        }
    }

    /// <summary>Which properties a layout component drives (see <see cref="DrivenRectTransformTracker"/>).</summary>
    public DrivenTransformProperties drivenProperties { get; internal set; }

    /// <summary>The rectangle in its own space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivotValue * size, size);
        }
    }

    /// <summary>The parent's rectangle, or none at the top of an interface tree.</summary>
    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>Width and height in canvas units.</summary>
    internal Vector2 Size
    {
        get
        {
            var canvas = RootOverlayCanvas();
            if (canvas is not null)
            {
                float scale = canvas.scaleFactor;
                return new Vector2(Screen.width / scale, Screen.height / scale);
            }
            var parent = parentRect;
            var parentSize = parent is null ? Vector2.Zero : parent.Size;
            return parentSize * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
        }
    }

    /// <summary>The rectangle on the screen in pixels (origin bottom left, y up), for screen-space canvases.</summary>
    public Rect GetScreenRect()
    {
        ComputeScreen(out var r, out _);
        return r;
    }

    /// <summary>Screen pixels per canvas unit at this element, scale of the canvas and every local scale included.</summary>
    public Vector2 GetPixelScale()
    {
        ComputeScreen(out _, out var scale);
        return scale;
    }

    private void ComputeScreen(out Rect screenRect, out Vector2 pixelScale)
    {
        var canvas = RootOverlayCanvas();
        if (canvas is not null)
        {
            pixelScale = new Vector2(canvas.scaleFactor);
            screenRect = new Rect(0, 0, Screen.width, Screen.height);
            return;
        }
        var parent = parentRect;
        var local = transform.localScale;
        var ownScale = new Vector2(local.X, local.Y);
        if (parent is null)
        {
            pixelScale = ownScale;
            var alone = sizeDeltaValue * ownScale;
            screenRect = new Rect(anchoredPositionValue - alone * pivotValue, alone);
            return;
        }
        parent.ComputeScreen(out var pr, out var parentScale);
        var anchorLow = pr.min + pr.size * anchorMinValue;
        var anchorHigh = pr.min + pr.size * anchorMaxValue;
        var span = anchorHigh - anchorLow;
        var pivotPoint = anchorLow + span * pivotValue + anchoredPositionValue * parentScale;
        var size = (span + sizeDeltaValue * parentScale) * ownScale;
        pixelScale = parentScale * ownScale;
        screenRect = new Rect(pivotPoint - size * pivotValue, size);
    }

    private Canvas? RootOverlayCanvas()
    {
        var canvas = gameObject.GetComponent<Canvas>();
        return canvas is not null && canvas.renderMode == RenderMode.ScreenSpaceOverlay && canvas.isRootCanvas ? canvas : null;
    }

    /// <summary>Sets the size along an axis, keeping the anchors: the size delta takes up the difference.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = parentRect;
        int i = (int)axis;
        float parentSize = parent is null ? 0f : AxisOf(parent.Size, i);
        var delta = sizeDeltaValue;
        float value = size - parentSize * (AxisOf(anchorMaxValue, i) - AxisOf(anchorMinValue, i));
        sizeDelta = i == 0 ? delta with { X = value } : delta with { Y = value };
    }

    internal static float AxisOf(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    /// <summary>The rectangle on an object, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        if (!IsAttached) return;
        var list = gameObject.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is UIBehaviour ui && ui.isActiveAndEnabled) ui.CallRectTransformDimensionsChange();
    }
}
