/*
 * Checks that a panel takes its landscape placement when the screen is wider than high, and its
 * upright one otherwise. The tests set the world's screen size, let the layout react, and compare
 * screen rectangles in pixels measured from the bottom left.
 */
using System.Numerics;
using Aftermath.Engine;
using static Engine.Tests.ui.UiBuilder;

namespace Engine.Tests.ui;

public class LandscapeLayoutTests
{
    // A bottom panel of two cards, upright a row along the bottom edge; turned, a column 300 wide at the right edge.
    [Fact]
    public void ATurnedScreenMovesThePanelAndSwapsItsRowForAColumnAndTurningBackRestoresIt()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("ui");
        var row = Add<HorizontalLayoutGroup>(canvas, "panel", 10, 10, 700, 200);
        // Both groups sit on the same object and would place the same cards, so only one may be
        // enabled at a time. The column starts disabled to match the upright screen.
        var column = row.gameObject.AddComponent<VerticalLayoutGroup>();
        column.enabled = false;
        var cards = new[] { Add<LayoutElement>(row, "a", 0, 0, 0, 0), Add<LayoutElement>(row, "b", 0, 0, 0, 0) };
        var layout = row.gameObject.AddComponent<LandscapeLayout>();
        // Anchored to the whole right edge: a height of 0 on top of the stretched anchors means
        // full screen height, and the width is a fixed 300.
        layout.anchorMin = new Vector2(1, 0);
        layout.anchorMax = new Vector2(1, 1);
        layout.pivot = new Vector2(1, 0);
        layout.anchoredPosition = Vector2.Zero;
        layout.sizeDelta = new Vector2(300, 0);
        layout.portraitOnly = [row];
        layout.landscapeOnly = [column];
        var rect = row.rectTransform;

        host.Step();
        Assert.False(layout.IsLandscape);
        Assert.Equal(new Rect(10, 10, 700, 200), rect.GetScreenRect());
        Assert.Equal(new Rect(10, 10, 350, 200), cards[0].rectTransform.GetScreenRect());
        Assert.Equal(new Rect(360, 10, 350, 200), cards[1].rectTransform.GetScreenRect());

        (host.World.ScreenWidth, host.World.ScreenHeight) = (1280, 720);
        host.Step();
        Assert.True(layout.IsLandscape);
        Assert.Equal((false, true), (row.enabled, column.enabled));
        // The panel starts at 1280 - 300 = 980. The column halves the height of 720, with the
        // first card on top at y 360.
        Assert.Equal(new Rect(980, 0, 300, 720), rect.GetScreenRect());
        Assert.Equal(new Rect(980, 360, 300, 360), cards[0].rectTransform.GetScreenRect());
        Assert.Equal(new Rect(980, 0, 300, 360), cards[1].rectTransform.GetScreenRect());

        // A square screen is laid out upright, as the layouts are drawn for it.
        (host.World.ScreenWidth, host.World.ScreenHeight) = (900, 900);
        host.Step();
        Assert.Equal((true, false), (row.enabled, column.enabled));
        Assert.Equal(new Rect(10, 10, 700, 200), rect.GetScreenRect());
        Assert.Equal(new Rect(360, 10, 350, 200), cards[1].rectTransform.GetScreenRect());
    }

    [Fact]
    public void AnElementCreatedOnATurnedScreenStartsInItsLandscapePlaceAndScale()
    {
        using var host = new HeadlessHost();
        (host.World.ScreenWidth, host.World.ScreenHeight) = (1280, 720);
        var canvas = Canvas("ui");
        var popup = Add<Image>(canvas, "popup", 0, 0, 600, 800).gameObject;
        popup.SetActive(false);
        var layout = popup.AddComponent<LandscapeLayout>();
        layout.anchorMin = layout.anchorMax = layout.pivot = Vector2.Zero;
        layout.anchoredPosition = new Vector2(20, 10);
        layout.sizeDelta = new Vector2(600, 800);
        layout.scale = 0.5f;
        popup.SetActive(true); // first shown here: its creation step records the upright place, then turns it
        // Read without a step, so the placement must already be done when SetActive returns. Scale
        // 0.5 turns 600 by 800 into 300 by 400, with the corner staying at (20, 10).
        Assert.Equal(new Rect(20, 10, 300, 400), popup.GetComponent<RectTransform>()!.GetScreenRect());
    }
}
