using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// The world's interface: its canvases, the text measure, and the drawing order that both the renderer and the
/// pointer use. Screen-space canvases come in <see cref="Canvas.sortingOrder"/> (then in the order they were
/// enabled), and within a canvas graphics come in hierarchy order; later items are drawn over earlier ones.
/// </summary>
public sealed class UISystem
{
    private readonly List<Canvas> canvases = new();
    private long nextRegistration;

    public static UISystem Of(World world) => world.GetService(static _ => new UISystem());

    /// <summary>Set by the app to the font it draws with; headless worlds estimate.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = EstimatedTextMeasurer.Instance;

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.registration = nextRegistration++;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Fills <paramref name="items"/> with every running graphic of the running root canvases, in drawing order.</summary>
    public void CollectDrawList(List<UIDrawItem> items)
    {
        items.Clear();
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas || !canvas.isActiveAndEnabled || !canvas.isRootCanvas) continue;
            Collect(canvas.transform, canvas, 1f, true, true, items);
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, in place, and the list is nearly always sorted already.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(canvases[j], c) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b)
        => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.registration.CompareTo(b.registration);

    private static void Collect(Transform t, Canvas canvas, float alpha, bool blocks, bool interactable, List<UIDrawItem> items)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not CanvasGroup group || !group.enabled) continue;
            if (group.ignoreParentGroups)
            {
                alpha = group.alpha;
                blocks = group.blocksRaycasts;
                interactable = group.interactable;
            }
            else
            {
                alpha *= group.alpha;
                blocks &= group.blocksRaycasts;
                interactable &= group.interactable;
            }
        }
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Graphic { isActiveAndEnabled: true } graphic)
                items.Add(new UIDrawItem(graphic, canvas, alpha, blocks, interactable));
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), canvas, alpha, blocks, interactable, items);
    }

    /// <summary>
    /// The top-most graphic of a screen-space canvas under a screen point that takes the pointer (a raycast target
    /// not under a group that lets the pointer through), or null. Transparent graphics count: alpha does not matter.
    /// The walk runs the drawing order backwards and stops at the first hit, and skips world-space canvases whole.
    /// </summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        SortCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas || !canvas.isActiveAndEnabled || !canvas.isRootCanvas || canvas.renderMode != RenderMode.ScreenSpaceOverlay) continue;
            var hit = RaycastUnder(canvas.transform, true, screenPoint);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The last graphic in drawing order under <paramref name="t"/> that takes the pointer at the point.</summary>
    private static Graphic? RaycastUnder(Transform t, bool blocks, Vector2 screenPoint)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return null;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not CanvasGroup group || !group.enabled) continue;
            blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
        }
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var hit = RaycastUnder(t.GetChild(i), blocks, screenPoint);
            if (hit is not null) return hit;
        }
        if (!blocks) return null;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is not Graphic { isActiveAndEnabled: true, raycastTarget: true } graphic) continue;
            if (graphic.rectTransform.GetScreenRect().Contains(screenPoint)) return graphic;
        }
        return null;
    }
}
