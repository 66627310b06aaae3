/*
 * Checks which control or scene object receives a tap, drag or finger touch, and how that changes
 * clicks, selection and slider values. The tests build canvases with the UiBuilder helpers in a
 * fresh headless host and drive them through an InputScript, except one that queries the raycast
 * directly. Buttons add their name to a shared list when clicked, so the list shows both who was
 * hit and in what order. Results are checked straight after Tap and Drag, whereas Press, Release,
 * Touch and Lift are followed by a Step before anything is checked.
 */
using System.Numerics;
using Aftermath.Engine;
using static Engine.Tests.ui.UiBuilder;

namespace Engine.Tests.ui;

public class EventSystemTests
{
    /// <summary>
    /// The middle of a 100 by 100 control placed at (100, 100), the spot many of the tests use.
    /// </summary>
    private static readonly Vector2 Centre = new(150, 150);

    [Fact]
    public void ClickReachesOnlyTheTopMostElement()
    {
        using var host = new HeadlessHost();
        var input = new InputScript(host);
        var clicks = new List<string>();
        // The upper canvas is created first: sort order, not creation order, puts it on top.
        var upper = Canvas("upper", sortingOrder: 5);
        var lower = Canvas("lower", sortingOrder: 0);
        Button(lower, "lower", 100, 100, 100, 100, clicks);
        Button(upper, "first", 100, 100, 100, 100, clicks);
        // Same canvas and same rectangle as "first", but added later, so it lies on top of it.
        var second = Button(upper, "second", 100, 100, 100, 100, clicks);

        input.Tap(Centre);
        Assert.Equal(["second"], clicks);

        // A control that is not interactable still takes the click: nothing behind it gets it.
        second.interactable = false;
        input.Tap(Centre);
        Assert.Equal(["second"], clicks);

        // Removing the top element each time uncovers the next: first its sibling, then, with the
        // whole upper canvas off, the button on the lower one.
        second.gameObject.SetActive(false);
        input.Tap(Centre);
        upper.gameObject.SetActive(false);
        input.Tap(Centre);
        Assert.Equal(["second", "first", "lower"], clicks);
    }

    [Fact]
    public void PointerFindsTheLastDrawnGraphicAndIgnoresWorldSpaceCanvases()
    {
        using var host = new HeadlessHost();
        var ui = UISystem.Of(host.World);
        var panel = Add<Image>(Canvas("ui"), "panel", 0, 0, 300, 300);
        var icon = Add<Image>(panel, "icon", 100, 100, 100, 100);
        var label = Add<Image>(icon, "label", 0, 0, 50, 50);
        // A child is drawn over its parent, and a graphic that does not take the pointer lets it through.
        Assert.Same(label, ui.Raycast(new Vector2(120, 120)));
        label.raycastTarget = false;
        Assert.Same(icon, ui.Raycast(new Vector2(120, 120)));
        Assert.Same(panel, ui.Raycast(new Vector2(20, 20)));

        // The bar also spans (120, 120) and its canvas has the highest sorting order, so only the
        // world-space mode can keep it from being found.
        var world = Canvas("bars", sortingOrder: 9);
        world.renderMode = RenderMode.WorldSpace;
        Add<Image>(world, "bar", 0, 0, 300, 300);
        Assert.Same(icon, ui.Raycast(new Vector2(120, 120)));
        Assert.Null(ui.Raycast(new Vector2(500, 500)));
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOverTheSameControl()
    {
        using var host = new HeadlessHost();
        var input = new InputScript(host);
        var clicks = new List<string>();
        var canvas = Canvas("ui");
        Button(canvas, "a", 0, 0, 100, 100, clicks);
        Button(canvas, "b", 200, 0, 100, 100, clicks);
        var label = Add<Text>(canvas, "label", 0, 0, 50, 50);
        // Child 0 is button "a", the first one added. Passing false keeps the label's local
        // placement, so it covers the corner of the button from 0 to 50.
        label.transform.SetParent(canvas.transform.GetChild(0), false);

        // Pressed on "a" and released on "b": neither of them counts it as a click.
        input.Drag(new Vector2(50, 50), new Vector2(250, 50));
        Assert.Empty(clicks);
        // A label inside a button passes the click up to the button.
        input.Tap(new Vector2(20, 20));
        Assert.Equal(["a"], clicks);

        // A finger tap clicks too, though the mouse rests elsewhere.
        input.MoveTo(new Vector2(600, 600));
        input.Touch(3, new Vector2(250, 50));
        // The step between touch and lift lets the press and the release be seen in separate
        // frames.
        input.Step();
        input.Lift(3);
        input.Step();
        Assert.Equal(["a", "b"], clicks);
    }

    /// <summary>
    /// The first two rows differ only in alpha and both swallow the click; the third is invisible
    /// too but lets it through. So blocksRaycasts decides, not alpha.
    /// </summary>
    [Theory]
    [InlineData(0f, true, false)]
    [InlineData(1f, true, false)]
    [InlineData(0f, false, true)]
    public void CanvasGroupThatBlocksSwallowsClicksAtAnyAlpha(float alpha, bool blocksRaycasts, bool clickPassesThrough)
    {
        using var host = new HeadlessHost();
        var input = new InputScript(host);
        var clicks = new List<string>();
        var canvas = Canvas("ui");
        Button(canvas, "behind", 100, 100, 100, 100, clicks);
        // Added after the button and as large as the screen, so it lies over it everywhere.
        var overlay = Add<Image>(canvas, "overlay", 0, 0, 720, 1280);
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        group.alpha = alpha;
        group.blocksRaycasts = blocksRaycasts;

        input.Tap(Centre);

        Assert.Equal(clickPassesThrough ? ["behind"] : [], clicks);
        Assert.Equal(clickPassesThrough ? "behind" : "overlay", EventSystem.Of(host.World).pointerOverObject!.name);
    }

    [Fact]
    public void GroupFadedOutByATweenStillSwallowsClicks()
    {
        using var host = new HeadlessHost();
        var input = new InputScript(host);
        var clicks = new List<string>();
        var canvas = Canvas("ui");
        Button(canvas, "behind", 100, 100, 100, 100, clicks);
        var group = Add<Image>(canvas, "popup", 0, 0, 720, 1280).gameObject.AddComponent<CanvasGroup>();
        group.TweenFade(0f, 0.5f);
        // Runs 0.1 s past the end of the fade, so alpha is exactly 0 when the tap comes. Nothing
        // has touched blocksRaycasts, so the invisible popup still takes it.
        host.RunFor(0.6f);
        Assert.Equal(0f, group.alpha);

        input.Tap(Centre);
        Assert.Empty(clicks);
    }

    [Fact]
    public void NonInteractableGroupDisablesControlsBelowIt()
    {
        using var host = new HeadlessHost();
        var input = new InputScript(host);
        var clicks = new List<string>();
        var canvas = Canvas("ui");
        // The panel has a rectangle but no graphic, so the button is the only thing here that a
        // tap can hit.
        var panel = Add<RectTransform>(canvas, "panel", 0, 0, 720, 1280);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var button = Button(panel, "ok", 100, 100, 100, 100, clicks);
        // Only the group is switched off; the button's own flag stays as it was. The button must
        // still refuse the click and the selection and show its disabled colour.
        group.interactable = false;

        input.Tap(Centre);
        Assert.Empty(clicks);
        Assert.Null(EventSystem.Of(host.World).currentSelectedGameObject);
        Assert.Equal(button.colors.disabledColor, button.image!.tint);

        group.interactable = true;
        input.Tap(Centre);
        Assert.Equal(["ok"], clicks);
        Assert.Same(button.gameObject, EventSystem.Of(host.World).currentSelectedGameObject);

        // A press on nothing clears the selection.
        input.Tap(new Vector2(600, 1000));
        Assert.Null(EventSystem.Of(host.World).currentSelectedGameObject);
    }

    [Fact]
    public void SliderFollowsPressAndDragAndReportsChanges()
    {
        using var host = new HeadlessHost();
        var input = new InputScript(host);
        var canvas = Canvas("ui");
        var slider = Add<Image>(canvas, "slider", 100, 100, 200, 40).gameObject.AddComponent<Slider>();
        var fill = Add<Image>(slider, "fill", 0, 0, 0, 0).rectTransform;
        // With no size of its own, the fill gets its size from its anchors alone, so moving
        // anchorMax.X to the slider's value is enough to resize it.
        fill.sizeDelta = Vector2.Zero;
        slider.fillRect = fill;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        // The slider spans x from 100 to 300, so pressing at 150 gives 50 / 200 = 0.25. The later
        // move to 400 is beyond the end and is held at 1.
        input.Press(new Vector2(150, 120));
        input.Step();
        Assert.Equal(0.25f, slider.value, 3);
        input.MoveTo(new Vector2(400, 120));
        input.Step();
        input.Release();
        input.Step();

        // Two entries only: releasing the button changes no value and so reports nothing.
        Assert.Equal([0.25f, 1f], values);
        Assert.Equal(1f, fill.anchorMax.X);
        Assert.Equal(200f, fill.GetScreenRect().width, 3);
        slider.SetValueWithoutNotify(0.5f);
        Assert.Equal(2, values.Count);
    }

    /// <summary>
    /// A scene object that counts its clicks and, if opens is set, activates that object from
    /// within the click handler.
    /// </summary>
    private sealed class Tappable : MonoBehaviour, IPointerClickHandler
    {
        public int taps;
        public GameObject? opens;

        public void OnPointerClick(PointerEventData eventData)
        {
            taps++;
            opens?.SetActive(true);
        }
    }

    [Fact]
    public void PressesOutsideTheInterfaceReachSceneObjects()
    {
        using var host = new HeadlessHost();
        var input = new InputScript(host);
        new GameObject("camera").AddComponent<Camera>();
        var effect = new GameObject("effect").AddComponent<Tappable>();
        effect.transform.position = new Vector3(0, 0, 10);
        // The collider is a trigger, which the pointer must still be able to hit.
        effect.gameObject.AddComponent<SphereCollider>().isTrigger = true;
        var clicks = new List<string>();
        var canvas = Canvas("ui");
        // Covers the middle of the 720 by 1280 screen, the same spot where the camera shows the
        // sphere, so the button and the effect compete for one tap.
        Button(canvas, "hud", 310, 590, 100, 100, clicks);
        var middle = new Vector2(360, 640);

        input.Tap(middle);
        // This tap misses both the button and the sphere, so neither count goes up.
        input.Tap(new Vector2(20, 20));
        Assert.Equal(0, effect.taps);
        Assert.Equal(["hud"], clicks);

        // With the interface gone the effect gets the tap, but not a drag that leaves it.
        canvas.gameObject.SetActive(false);
        input.Tap(middle);
        input.Drag(middle, new Vector2(20, 20));
        Assert.Equal(1, effect.taps);

        // A tap whose handler opens interface under the pointer: the pointer is over it in that very frame.
        var popup = Add<Image>(Canvas("popup"), "popup", 0, 0, 720, 1280);
        // Hidden at first, so that the press still reaches the effect behind it.
        popup.gameObject.SetActive(false);
        effect.opens = popup.gameObject;
        // Press and release are stepped separately because the click comes with the release: the
        // popup is still closed after the first step and open after the second.
        input.Press(middle);
        input.Step();
        Assert.False(TouchInput.PointOverGui(middle));
        input.Release();
        input.Step();
        Assert.Equal(2, effect.taps);
        Assert.True(TouchInput.PointOverGui(middle));
    }
}
