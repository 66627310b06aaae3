namespace Aftermath.Engine;

/// <summary>
/// Something that reports how large it wants its rectangle to be. In a layout pass the layout system first calls
/// <see cref="CalculateLayoutInputHorizontal"/> on every element (children before parents), places along x, then
/// does the same for y. Negative values mean "no opinion".
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    float minWidth { get; }

    float preferredWidth { get; }

    float flexibleWidth { get; }

    float minHeight { get; }

    float preferredHeight { get; }

    float flexibleHeight { get; }

    /// <summary>Among several elements on one object, those of the highest priority decide.</summary>
    int layoutPriority { get; }
}
