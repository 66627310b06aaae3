namespace Aftermath.Engine;

/// <summary>
/// The world's layout pass, run after every LateUpdate for the layouts marked dirty since the last pass. A layout is
/// rebuilt from its root (the topmost object of an unbroken chain of layout groups above the marked rectangle) in four
/// sweeps: horizontal input (children first), horizontal placement (parents first), then the same vertically.
/// Marks made while a pass runs are dropped, so a layout that settles in one pass is not rebuilt again.
/// </summary>
public sealed class LayoutRebuilder : IFrameSystem
{
    private readonly List<RectTransform> dirty = new();
    private readonly List<RectTransform> rebuilding = new();
    private readonly List<LayoutGroup> groups = new();
    private int screenWidth, screenHeight;
    private bool inPass;

    public FrameStep RunsAt => FrameStep.Layout;

    public static LayoutRebuilder Of(World world) => world.GetService(static _ => new LayoutRebuilder());

    /// <summary>Number of layout roots rebuilt by the last pass (for checks and benchmarks).</summary>
    public int LastPassRebuilds { get; private set; }

    /// <summary>Asks for the layout containing <paramref name="rect"/> to be rebuilt in the next layout pass.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect is null || !rect.gameObject || rect.gameObject.IsTemplate) return;
        Of(rect.gameObject.World).Mark(rect);
    }

    private void Mark(RectTransform rect)
    {
        if (inPass) return;
        var root = rect;
        for (var t = rect.transform.parent; t is not null; t = t.parent)
        {
            if (!HasRunningGroup(t.gameObject)) break;
            var parentRect = t.gameObject.GetComponent<RectTransform>();
            if (parentRect is null) break;
            root = parentRect;
        }
        for (int i = 0; i < dirty.Count; i++)
            if (ReferenceEquals(dirty[i], root)) return;
        dirty.Add(root);
    }

    internal void Register(LayoutGroup group) => groups.Add(group);

    internal void Unregister(LayoutGroup group) => groups.Remove(group);

    public void Step(World world)
    {
        bool resized = screenWidth != world.ScreenWidth || screenHeight != world.ScreenHeight;
        screenWidth = world.ScreenWidth;
        screenHeight = world.ScreenHeight;
        for (int i = 0; i < groups.Count; i++)
            if (groups[i].ChildrenChanged() | resized) Mark(groups[i].rectTransform);
        LastPassRebuilds = 0;
        if (dirty.Count == 0) return;
        rebuilding.AddRange(dirty);
        dirty.Clear();
        inPass = true;
        try
        {
            for (int i = 0; i < rebuilding.Count; i++)
            {
                var rect = rebuilding[i];
                if (!rect || !rect.gameObject.activeInHierarchy) continue;
                Rebuild(rect);
                LastPassRebuilds++;
            }
        }
        finally
        {
            inPass = false;
            rebuilding.Clear();
        }
    }

    private static void Rebuild(RectTransform root)
    {
        var t = root.transform;
        CalculateInput(t, 0);
        Control(t, 0);
        CalculateInput(t, 1);
        Control(t, 1);
    }

    private static bool HasRunningGroup(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ILayoutGroup && list[i] is Behaviour { isActiveAndEnabled: true }) return true;
        return false;
    }

    private static void CalculateInput(Transform t, int axis)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        for (int i = 0; i < t.childCount; i++) CalculateInput(t.GetChild(i), axis);
        // Groups first, so that other elements on the same object (self-fitting boxes) read this pass's sizes.
        var list = go.components;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not ILayoutElement element || (list[i] is ILayoutGroup) != (pass == 0)) continue;
                if (list[i] is Behaviour b && !b.isActiveAndEnabled) continue;
                if (axis == 0) element.CalculateLayoutInputHorizontal();
                else element.CalculateLayoutInputVertical();
            }
        }
    }

    private static void Control(Transform t, int axis)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var list = go.components;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not ILayoutController controller || (list[i] is ILayoutSelfController) != (pass == 0)) continue;
                if (list[i] is Behaviour b && !b.isActiveAndEnabled) continue;
                if (axis == 0) controller.SetLayoutHorizontal();
                else controller.SetLayoutVertical();
            }
        }
        for (int i = 0; i < t.childCount; i++) Control(t.GetChild(i), axis);
    }
}
