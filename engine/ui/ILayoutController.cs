namespace Aftermath.Engine;

/// <summary>Something that sets rectangles in a layout pass, x first, then y, parents before children.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
