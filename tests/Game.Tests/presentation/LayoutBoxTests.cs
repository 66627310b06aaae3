/*
 * Checks that a HorizontalBox or VerticalBox sizes its object to the preferred size of its layout
 * group, on its own axis only. Strip builds the usual setup, a canvas with a group of cells 100
 * wide and high, and the tests change it and step the host to run a layout pass. The host is
 * created first in each test, because the objects are then made without naming a world.
 */
using System.Numerics;
using Aftermath.Engine;

namespace Game.Tests.presentation;

public class LayoutBoxTests
{
    /// <summary>A row (or column) of fixed-size cells on a canvas, with a box of the row's own axis on it.</summary>
    private sealed class Strip
    {
        public readonly HorizontalOrVerticalLayoutGroup Group;
        public readonly UIBehaviour Box;
        public readonly RectTransform Rect;
        public readonly int Axis;

        /// <summary>
        /// The group and the box always share the same axis, so one test body covers rows and
        /// columns through Along and Across.
        /// </summary>
        public Strip(bool horizontal, int cells)
        {
            Axis = horizontal ? 0 : 1;
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            var go = new GameObject("strip");
            go.transform.SetParent(canvas.transform, false);
            Rect = RectTransform.Of(go);
            // 50 and 70 differ from each other and from any multiple of 100, so an untouched axis
            // can't be mistaken for a fitted one.
            Rect.sizeDelta = new Vector2(50, 70);
            Group = horizontal ? go.AddComponent<HorizontalLayoutGroup>() : go.AddComponent<VerticalLayoutGroup>();
            Box = horizontal ? go.AddComponent<HorizontalBox>() : go.AddComponent<VerticalBox>();
            for (int i = 0; i < cells; i++) AddCell();
        }

        public void AddCell()
        {
            var cell = new GameObject("cell");
            cell.transform.SetParent(Group.transform, false);
            var element = cell.AddComponent<LayoutElement>();
            element.preferredWidth = element.preferredHeight = 100;
        }

        /// <summary>
        /// Reads sizeDelta, which equals the size only while the anchors meet in a point; the
        /// stretched test therefore reads rect.width as well.
        /// </summary>
        public float Along => Axis == 0 ? Rect.sizeDelta.X : Rect.sizeDelta.Y;

        public float Across => Axis == 0 ? Rect.sizeDelta.Y : Rect.sizeDelta.X;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BoxFitsItsOwnAxisInTheNextPassAndLeavesTheOtherAlone(bool horizontal)
    {
        using var host = new HeadlessHost();
        var strip = new Strip(horizontal, cells: 3);
        float across = strip.Across;
        Assert.Equal(horizontal ? 50f : 70f, strip.Along);

        host.Step();
        Assert.Equal(300f, strip.Along);
        Assert.Equal(across, strip.Across);
        Assert.Equal(horizontal ? DrivenTransformProperties.SizeDeltaX : DrivenTransformProperties.SizeDeltaY, strip.Rect.drivenProperties);

        // A new cell changes nothing until the next pass: three cells keep 300, and the step then
        // brings 400.
        strip.AddCell();
        Assert.Equal(300f, strip.Along);
        host.Step();
        Assert.Equal(400f, strip.Along);
        Assert.Equal(across, strip.Across);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DisabledBoxStopsDrivingAndKeepsItsLastSize(bool horizontal)
    {
        using var host = new HeadlessHost();
        var strip = new Strip(horizontal, cells: 2);
        host.Step();
        // Disabling releases the driven axis at once, with no step in between, while the size
        // itself stays at 200.
        strip.Box.enabled = false;
        Assert.Equal(DrivenTransformProperties.None, strip.Rect.drivenProperties);

        strip.AddCell();
        host.Step();
        Assert.Equal(200f, strip.Along);

        // The third cell was added while the box was off, so enabling it has to catch up on a
        // change it did not see: 200 becomes 300.
        strip.Box.enabled = true;
        host.Step();
        Assert.Equal(300f, strip.Along);
    }

    [Fact]
    public void BoxWithoutOtherLayoutElementsFitsToZeroAndReportsZero()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("alone");
        go.transform.SetParent(new GameObject("canvas").AddComponent<Canvas>().transform, false);
        RectTransform.Of(go).sizeDelta = new Vector2(80, 90);
        var box = go.AddComponent<VerticalBox>();
        host.Step();
        // With nothing to measure the height falls from 90 to 0, while the width of 80, not this
        // box's axis, stays.
        Assert.Equal(new Vector2(80, 0), box.rectTransform.sizeDelta);
        Assert.Equal(0f, LayoutUtility.GetPreferredHeight(box.rectTransform));
        Assert.Equal((0f, 0f, 0f, 0), (box.minWidth, box.preferredWidth, box.flexibleHeight, box.layoutPriority));
    }

    [Fact]
    public void StretchedBoxKeepsItsAnchorsWhileFitting()
    {
        using var host = new HeadlessHost();
        var strip = new Strip(horizontal: true, cells: 1);
        var parent = new GameObject("frame");
        parent.transform.SetParent(strip.Rect.transform.parent, false);
        RectTransform.Of(parent).sizeDelta = new Vector2(500, 500);
        strip.Rect.transform.SetParent(parent.transform, false);
        strip.Rect.anchorMin = new Vector2(0.2f, 0);
        strip.Rect.anchorMax = new Vector2(0.4f, 1);
        LayoutRebuilder.MarkLayoutForRebuild(strip.Rect);
        host.Step();
        // The anchors span 100 of the parent's 500, so the size delta makes up the rest of 100.
        Assert.Equal(new Vector2(0.2f, 0), strip.Rect.anchorMin);
        // Compared to three decimals because 0.2f and 0.4f are not exact, so neither is the span
        // between them.
        Assert.Equal(100f, strip.Rect.rect.width, 3);
        Assert.Equal(0f, strip.Rect.sizeDelta.X, 3);
    }
}
