/*
 * Holds size overrides that the layout pass reads while it sizes the object. Every property setter
 * goes through Set, which stores a changed value and asks LayoutRebuilder for a rebuild, as do
 * enabling and disabling. LayoutUtility skips negative values, so -1 lets elements of lower
 * priority decide.
 */
namespace Aftermath.Engine;

/// <summary>Overrides the sizes an object reports to its layout group; -1 leaves a value to the other elements.</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    [SerializeField("m_IgnoreLayout")] private bool ignoreLayoutValue;
    [SerializeField("m_MinWidth")] private float minWidthValue = -1f;
    [SerializeField("m_MinHeight")] private float minHeightValue = -1f;
    [SerializeField("m_PreferredWidth")] private float preferredWidthValue = -1f;
    [SerializeField("m_PreferredHeight")] private float preferredHeightValue = -1f;
    [SerializeField("m_FlexibleWidth")] private float flexibleWidthValue = -1f;
    [SerializeField("m_FlexibleHeight")] private float flexibleHeightValue = -1f;
    /// <summary>
    /// Beats the 0 a LayoutGroup reports by default: a minWidth of 50 here hides a group's 80 on
    /// the same object.
    /// </summary>
    [SerializeField("m_LayoutPriority")] private int layoutPriorityValue = 1;

    public bool ignoreLayout { get => ignoreLayoutValue; set => Set(ref ignoreLayoutValue, value); }
    public float minWidth { get => minWidthValue; set => Set(ref minWidthValue, value); }
    public float minHeight { get => minHeightValue; set => Set(ref minHeightValue, value); }
    public float preferredWidth { get => preferredWidthValue; set => Set(ref preferredWidthValue, value); }
    public float preferredHeight { get => preferredHeightValue; set => Set(ref preferredHeightValue, value); }
    public float flexibleWidth { get => flexibleWidthValue; set => Set(ref flexibleWidthValue, value); }
    public float flexibleHeight { get => flexibleHeightValue; set => Set(ref flexibleHeightValue, value); }
    public int layoutPriority { get => layoutPriorityValue; set => Set(ref layoutPriorityValue, value); }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    protected override void OnEnable() => SetDirty();

    /// <summary>
    /// Marks directly, since SetDirty would drop the request if IsActive is already false at this
    /// point.
    /// </summary>
    protected override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);

    /// <summary>
    /// Equal values return early, so assigning the same size every frame triggers no rebuild.
    /// Equals also treats NaN as equal to itself.
    /// </summary>
    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        SetDirty();
    }

    private void SetDirty()
    {
        if (IsActive()) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}
