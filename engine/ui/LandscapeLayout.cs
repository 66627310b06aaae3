using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// A second placement of an interface rectangle, used while the screen is wider than it is tall. A layout drawn for
/// a phone held upright (a panel along the bottom) covers half the view once the window is turned; with this, each
/// element says where it goes then (the panel at the side), and the rectangle's own values stay the upright ones.
/// Components listed in <see cref="portraitOnly"/> and <see cref="landscapeOnly"/> are switched with it, so a panel
/// can lay its cards out in a row upright and in a column turned.
/// </summary>
public sealed class LandscapeLayout : UIBehaviour
{
    /// <summary>Whether the rectangle moves; off, only the listed components are switched.</summary>
    public bool moveRect = true;
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);
    /// <summary>Factor on the upright local scale, for a popup that must shrink to fit a low window.</summary>
    public float scale = 1f;
    public Behaviour[] portraitOnly = [];
    public Behaviour[] landscapeOnly = [];

    private Vector2 uprightAnchorMin, uprightAnchorMax, uprightPivot, uprightPosition, uprightSize;
    private Vector3 uprightScale = Vector3.One;
    private int applied = -1;

    /// <summary>True while the landscape placement is the one applied.</summary>
    public bool IsLandscape => applied == 1;

    /// <summary>A square screen counts as upright: the layouts are drawn for that shape first.</summary>
    public static bool ScreenIsLandscape(int width, int height) => width > height;

    protected override void Awake()
    {
        base.Awake();
        var rect = rectTransform;
        uprightAnchorMin = rect.anchorMin;
        uprightAnchorMax = rect.anchorMax;
        uprightPivot = rect.pivot;
        uprightPosition = rect.anchoredPosition;
        uprightSize = rect.sizeDelta;
        uprightScale = transform.localScale;
        Apply();
    }

    // Also when shown again: the window may have turned while the element was hidden.
    protected override void OnEnable() => Apply();

    // Before the layout pass of the same frame, so a turned window is laid out anew in the frame it is turned.
    protected override void Update() => Apply();

    private void Apply()
    {
        bool landscape = ScreenIsLandscape(Screen.width, Screen.height);
        if (applied == (landscape ? 1 : 0)) return;
        Place(landscape);
        applied = landscape ? 1 : 0;
    }

    private void Place(bool landscape)
    {
        if (moveRect)
        {
            var rect = rectTransform;
            rect.anchorMin = landscape ? anchorMin : uprightAnchorMin;
            rect.anchorMax = landscape ? anchorMax : uprightAnchorMax;
            rect.pivot = landscape ? pivot : uprightPivot;
            rect.anchoredPosition = landscape ? anchoredPosition : uprightPosition;
            rect.sizeDelta = landscape ? sizeDelta : uprightSize;
            transform.localScale = landscape ? uprightScale * scale : uprightScale;
        }
        for (int i = 0; i < portraitOnly.Length; i++)
            if (portraitOnly[i] != null) portraitOnly[i].enabled = !landscape;
        for (int i = 0; i < landscapeOnly.Length; i++)
            if (landscapeOnly[i] != null) landscapeOnly[i].enabled = landscape;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}
