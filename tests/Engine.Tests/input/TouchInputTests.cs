/*
 * Drives scripted touches, mouse and keys through whole frames and checks what TouchInput, Input
 * and EventSystem report. Each test opens a HeadlessHost and wraps it in an InputScript; calls
 * such as Touch, Press or MoveTo are followed by Step, and the results are read after it. Pinch
 * scale and the down and up flags describe a change between frames, so the number and order of
 * Step calls matter. Tests about the interface put a 720 by 200 bar at the origin, and points such
 * as (100, 900) lie clear of it.
 */
using System.Numerics;
using Aftermath.Engine;
using static Engine.Tests.ui.UiBuilder;

namespace Engine.Tests.input;

public class TouchInputTests
{
    /// <summary>
    /// Refills the caller's list with this frame's fingers, replacing what it held, and then
    /// measures the pinch from them, so the test can also inspect the list afterwards.
    /// </summary>
    private static float PinchOfFrame(List<Finger> fingers)
    {
        TouchInput.GetFingers(fingers);
        return TouchInput.GetPinchScale(fingers);
    }

    [Fact]
    public void TwoFingerSpreadGivesPinchScaleAboveOne()
    {
        using var host = new HeadlessHost();
        var input = new InputScript(host);
        var fingers = new List<Finger>();
        input.Touch(1, new Vector2(300, 600));
        input.Touch(2, new Vector2(420, 600));
        input.Step();
        // Both fingers have only just landed, so there is no earlier spacing to compare with and
        // the scale is the neutral 1.
        Assert.Equal(1f, PinchOfFrame(fingers));

        input.Touch(1, new Vector2(285, 600));
        input.Touch(2, new Vector2(435, 600));
        input.Step();
        // The spacing grew from 120 to 150, and 150 / 120 = 1.25.
        Assert.Equal(1.25f, PinchOfFrame(fingers), 4);

        input.Touch(1, new Vector2(300, 600));
        input.Touch(2, new Vector2(420, 600));
        input.Step();
        // The scale is relative to the previous frame, not to the start of the gesture: 120 / 150
        // = 0.8, although the fingers are back where they began.
        Assert.Equal(0.8f, PinchOfFrame(fingers), 4);

        // One finger alone never pinches, and the lifted one no longer counts.
        input.Lift(2);
        input.Touch(1, new Vector2(100, 600));
        input.Step();
        Assert.Equal(1f, PinchOfFrame(fingers));
        Assert.Single(fingers);
    }

    [Fact]
    public void MouseDragWithModifierSimulatesASecondMirroredFinger()
    {
        using var host = new HeadlessHost();
        var input = new InputScript(host);
        var fingers = new List<Finger>();
        input.Press(new Vector2(360, 640));
        input.Step();
        input.HoldKey(KeyCode.LeftControl);
        input.MoveTo(new Vector2(400, 640));
        input.Step();
        TouchInput.GetFingers(fingers);
        Assert.Equal(2, fingers.Count);
        // The second finger mirrors the mouse about (360, 640), where the press was made: 2 * 360
        // - 400 = 320.
        Assert.Equal(new Vector2(320, 640), fingers[1].ScreenPosition);

        input.MoveTo(new Vector2(440, 640));
        input.Step();
        // The mouse is now at 440 and its mirror at 280, so the spacing doubles from 80 to 160.
        Assert.Equal(2f, PinchOfFrame(fingers), 4);

        // The button stays down, so the mouse's own finger remains and only the mirrored one goes.
        input.ReleaseKey(KeyCode.LeftControl);
        input.Step();
        TouchInput.GetFingers(fingers);
        Assert.Single(fingers);
    }

    [Fact]
    public void FingersRememberWhetherTheyStartedOverTheInterface()
    {
        using var host = new HeadlessHost();
        var input = new InputScript(host);
        Add<Image>(Canvas("ui"), "bar", 0, 0, 720, 200);
        var filter = new FingerFilter();
        input.Touch(1, new Vector2(100, 100));
        input.Touch(2, new Vector2(100, 900));
        input.Step();
        // The first finger leaves the interface but keeps its start.
        input.Touch(1, new Vector2(100, 700));
        input.Step();

        // Finger 1 is left out although it is now off the bar, because the filter goes by where a
        // finger started; only finger 2, which landed at y 900, is returned.
        var used = filter.UpdateAndGetFingers();
        Assert.Equal([2], used.Select(f => f.Index));
        Assert.True(TouchInput.Fingers[0].StartedOverGui);
        Assert.False(TouchInput.Fingers[0].IsOverGui);
        Assert.True(TouchInput.PointOverGui(new Vector2(700, 10)));
    }

    [Fact]
    public void PointOverGuiFollowsTheInterfaceChangedDuringTheFrame()
    {
        using var host = new HeadlessHost();
        var input = new InputScript(host);
        var bar = Add<Image>(Canvas("ui"), "bar", 0, 0, 720, 200);
        input.MoveTo(new Vector2(100, 100));
        input.Step();
        Assert.True(TouchInput.PointOverGui(new Vector2(100, 100)));
        Assert.False(TouchInput.PointOverGui(new Vector2(100, 900)));

        // The pointer routing of this frame found the bar; once it is hidden, the answer is asked afresh.
        bar.gameObject.SetActive(false);
        // No Step runs between hiding the bar and this query, so an answer kept from the frame's
        // routing would still be true.
        Assert.False(TouchInput.PointOverGui(new Vector2(100, 100)));
        bar.gameObject.SetActive(true);
        input.Step();
        Assert.True(TouchInput.PointOverGui(new Vector2(100, 100)));
    }

    [Fact]
    public void NoPointerIsRoutedUntilADeviceReportsOne()
    {
        using var host = new HeadlessHost();
        var input = new InputScript(host);
        Add<Image>(Canvas("ui"), "bar", 0, 0, 720, 200);
        // Stepping without any scripted input leaves the pointer unreported. The bar covers the
        // origin, so a pointer assumed to rest at (0, 0) would be found over it and fail the next
        // check.
        host.Step();
        Assert.False(EventSystem.current.IsPointerOverGameObject());
        // Asked directly, the point is still tested against the interface.
        Assert.True(TouchInput.PointOverGui(Vector2.Zero));

        input.MoveTo(Vector2.Zero);
        input.Step();
        Assert.True(EventSystem.current.IsPointerOverGameObject());
    }

    [Fact]
    public void KeysAndPointerReportPressesAndReleasesOnce()
    {
        using var host = new HeadlessHost();
        var input = new InputScript(host);
        input.HoldKey(KeyCode.S);
        input.Press(new Vector2(10, 20));
        input.Step();
        Assert.True(Input.GetKey(KeyCode.S) && Input.GetKeyDown(KeyCode.S));
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector3(10, 20, 0), Input.mousePosition);
        // A frame with no new input: the key and button stay held, but their down flags must
        // clear.
        input.Step();
        Assert.True(Input.GetKey(KeyCode.S) && !Input.GetKeyDown(KeyCode.S));
        Assert.True(Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0));
        input.ReleaseKey(KeyCode.S);
        input.Release();
        input.Step();
        Assert.True(Input.GetKeyUp(KeyCode.S) && !Input.GetKey(KeyCode.S));
        Assert.True(Input.GetMouseButtonUp(0) && !Input.GetMouseButton(0));
    }

    [Fact]
    public void FirstTouchIsThePrimaryPointerUntilItLifts()
    {
        using var host = new HeadlessHost();
        var input = new InputScript(host);
        input.MoveTo(new Vector2(5, 5));
        // Mouse and touch report in the same frame, and the touch wins: it sets the position and
        // counts as mouse button 0. The ids 7 and 8 show that the first finger down leads,
        // whatever its number.
        input.Touch(7, new Vector2(100, 200));
        input.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector3(100, 200, 0), Input.mousePosition);

        // A second finger does not take over the pointer, nor does lifting it release the pointer.
        input.Touch(8, new Vector2(300, 300));
        input.Step();
        input.Lift(8);
        input.Touch(7, new Vector2(110, 200));
        input.Step();
        Assert.True(Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0));
        Assert.Equal(new Vector3(110, 200, 0), Input.mousePosition);

        // The release happens where the finger left, so a tap is a press and a release at one point.
        input.Lift(7);
        input.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(new Vector3(110, 200, 0), Input.mousePosition);
        // With no finger left, the mouse takes the pointer back as soon as it moves.
        input.MoveTo(new Vector2(6, 6));
        input.Step();
        Assert.Equal(new Vector3(6, 6, 0), Input.mousePosition);
    }
}
