using System.Numerics;
using Aftermath.Engine;

/// <summary>
/// Shrinks a popup panel, when needed, so that all of it shows on the screen with a margin around it. The popup
/// canvases scale with the screen's width, which a tall phone needs; in a window wider than it is tall that scale
/// puts the panel's title and buttons past the bottom edge, and a consent choice the player can't reach locks the
/// game. The panel keeps its own size and layout: only its scale changes, so taps land where it is drawn.
/// </summary>
public class PopupScreenFit : UIBehaviour
{
    /// <summary>Share of the screen's width and of its height left free on each side of the panel.</summary>
    public float margin = 0.03f;

    private Canvas? canvas;
    private int fittedWidth = -1, fittedHeight = -1;
    private Vector2 fittedSize;
    private float fittedCanvasScale;

    protected override void OnEnable() => Fit();

    // Every frame, before the layout pass: the window may be resized while the popup waits.
    protected override void Update() => Fit();

    /// <summary>The panel's scale for a screen: 1 when it fits as drawn, less when the screen is too small for it.</summary>
    public static float FitScale(Vector2 panelSize, float canvasScale, int screenWidth, int screenHeight, float margin)
    {
        if (panelSize.X <= 0f || panelSize.Y <= 0f || canvasScale <= 0f || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float free = 1f - 2f * Mathf.Clamp01(margin);
        float byWidth = screenWidth * free / (panelSize.X * canvasScale);
        float byHeight = screenHeight * free / (panelSize.Y * canvasScale);
        return MathF.Min(1f, MathF.Min(byWidth, byHeight));
    }

    private void Fit()
    {
        canvas ??= FindCanvas();
        if (canvas is null) return;
        int width = Screen.width, height = Screen.height;
        var size = rectTransform.sizeDelta;
        float canvasScale = canvas.scaleFactor;
        if (width == fittedWidth && height == fittedHeight && size == fittedSize && canvasScale == fittedCanvasScale) return;
        fittedWidth = width;
        fittedHeight = height;
        fittedSize = size;
        fittedCanvasScale = canvasScale;
        float scale = FitScale(size, canvasScale, width, height, margin);
        transform.localScale = new Vector3(scale, scale, 1f);
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    private Canvas? FindCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } found) return found;
        return null;
    }
}
