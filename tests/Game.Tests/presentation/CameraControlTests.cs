/*
 * Drives a camera rig with scripted touches in a headless world and checks its view, zoom, bounds,
 * dragging and target selection. Rig builds a ConstrainedCamera with a child camera and a
 * CameraZoom; tests add the drag, selector or controller component they need to the same object,
 * so these share one transform. Input is queued at screen pixels and takes effect as the host
 * steps, after which the tests read the camera or the rig. Screen points for targets are worked
 * out from the camera itself, after a first step has settled its view.
 */
using System.Numerics;
using Aftermath.Engine;
using IdleFramework;
using IdleFramework.FixedCamera;

namespace Game.Tests.presentation;

public class CameraControlTests
{
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly InputScript Input;
        public readonly Camera Camera;
        public readonly ConstrainedCamera Constrained;
        public readonly CameraZoom Zoom;

        public Rig(int width = 720, int height = 1280, Action<ConstrainedCamera>? configure = null)
        {
            Host.World.MakeCurrent();
            Host.World.ScreenWidth = width;
            Host.World.ScreenHeight = height;
            Input = new InputScript(Host);
            // Filled inside the callback below, because the constructor's readonly field cannot be
            // assigned from a lambda.
            Camera? camera = null;
            Constrained = Designer.Add<ConstrainedCamera>("Rig", c =>
            {
                var cameraObject = new GameObject("Camera") { tag = "MainCamera" };
                cameraObject.transform.SetParent(c.transform);
                // 20 up and 20 back with a tilt of 45 degrees aims the camera at the rig's own
                // position, so the rig's origin appears in the middle of the screen.
                cameraObject.transform.localPosition = new Vector3(0f, 20f, -20f);
                cameraObject.transform.localRotation = MathQ.Euler(new Vector3(45f, 0f, 0f));
                camera = c.camera = cameraObject.AddComponent<Camera>();
                // Runs last in the callback, so a test can override what was set above it.
                configure?.Invoke(c);
            });
            Camera = camera!;
            var rig = Constrained.gameObject;
            Zoom = rig.AddComponent<CameraZoom>();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Holding the angle across the width means a vertical angle of 2 * atan(tan(30°) / aspect). At
    /// aspect 0.5 that is 2 * atan(1.1547) = 98.21, at 16:9 it is 35.98. The orthographic size is
    /// simply divided by the aspect: 5 / 0.5 = 10. With landscapeHoldsHeight, an aspect above 1
    /// leaves 60 and 5 as they are.
    /// </summary>
    [Theory]
    [InlineData(360, 720, false, false, 98.21f)] // portrait 0.5
    [InlineData(800, 800, false, false, 60f)]    // square
    [InlineData(1280, 720, false, false, 35.98f)] // landscape
    [InlineData(360, 720, true, false, 10f)]     // orthographic size 5 across a width of 0.5
    // Held across the shorter side: upright screens are as before, a turned one keeps the angle and size vertically.
    [InlineData(360, 720, false, true, 98.21f)]
    [InlineData(800, 800, false, true, 60f)]
    [InlineData(1280, 720, false, true, 60f)]
    [InlineData(1280, 720, true, true, 5f)]
    public void HorizontalCameraHoldsTheViewAcrossTheWidth(int width, int height, bool orthographic, bool landscapeHoldsHeight, float expected)
    {
        using var rig = new Rig(width, height);
        rig.Camera.orthographic = orthographic;
        // Rig does not add this component itself; it is already on the camera once the
        // ConstrainedCamera is set up.
        var adapter = rig.Camera.GetComponent<HorizontalCamera>()!;
        adapter.landscapeHoldsHeight = landscapeHoldsHeight;
        adapter.FieldOfView = 60f;
        adapter.OrthographicSize = 5f;
        rig.Constrained.enabled = false; // keep the zoom from writing other values
        rig.Host.Step();
        Assert.Equal(expected, orthographic ? rig.Camera.orthographicSize : rig.Camera.fieldOfView, 2);
    }

    /// <summary>
    /// A zero width or height yields no usable aspect, so both the field of view and the projection
    /// must stay exactly as the last proper frame left them.
    /// </summary>
    [Theory]
    [InlineData(0, 1280)]
    [InlineData(720, 0)]
    [InlineData(0, 0)]
    public void AWindowWithNoWidthOrHeightKeepsTheLastGoodView(int width, int height)
    {
        using var rig = new Rig(720, 1280);
        rig.Host.Step();
        float fieldOfView = rig.Camera.fieldOfView;
        var projection = rig.Camera.ProjectionMatrix;
        rig.Host.World.ScreenWidth = width;
        rig.Host.World.ScreenHeight = height;
        rig.Host.Step(2);
        Assert.Equal(fieldOfView, rig.Camera.fieldOfView);
        Assert.Equal(projection, rig.Camera.ProjectionMatrix);
        // Half of 180 degrees is 90, whose tangent has no finite value, so the earlier projection
        // is kept.
        rig.Camera.fieldOfView = 180f; // nor does a field of view no projection can have
        Assert.Equal(projection, rig.Camera.ProjectionMatrix);
    }

    [Fact]
    public void ZoomDrivesTheAddedAdapterFromTheFirstFrameAndAnOrientationChangeReappliesIt()
    {
        using var rig = new Rig(800, 800, c => c.zoom = 0.5f);
        Assert.NotNull(rig.Constrained.horizontalCamera);
        Assert.Same(rig.Camera.GetComponent<HorizontalCamera>(), rig.Constrained.horizontalCamera);
        // On a square screen the angles across and down are equal, so the 50 that a zoom of 0.5
        // stands for shows up unchanged.
        rig.Host.Step();
        Assert.Equal(50f, rig.Camera.fieldOfView, 3);

        rig.Host.World.ScreenWidth = 400; // turned to portrait, aspect 0.5
        rig.Host.Step();
        // The same 50 degrees held across half the width: tan(25°) / 0.5 is about 0.933, which
        // makes a vertical angle of about 86.
        float expected = 2f * MathF.Atan(MathF.Tan(25f * Mathf.Deg2Rad) / 0.5f) * Mathf.Rad2Deg;
        Assert.Equal(expected, rig.Camera.fieldOfView, 2);
    }

    /// <summary>
    /// The zoom changes by the ratio of finger distances minus 1 and is then limited to 0..1. For
    /// example, 0.5 + (1.25 - 1) = 0.75, while 0.9 + 0.5 = 1.4 is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.25f, 0.75f)]  // spreading zooms in by the scale's excess
    [InlineData(0.5f, 0.8f, 0.3f)]    // pinching together zooms out
    [InlineData(0.9f, 1.5f, 1f)]      // never past the closest view
    [InlineData(0.1f, 0.5f, 0f)]      // never past the widest view
    public void PinchMovesTheZoomWithinItsRange(float start, float spread, float expected)
    {
        using var rig = new Rig(configure: c => c.zoom = start);
        rig.Input.Touch(1, new Vector2(300, 600));
        rig.Input.Touch(2, new Vector2(400, 600));
        // Lets the 100 pixel distance register as the starting point; placing the fingers must not
        // change the zoom by itself.
        rig.Host.Step(2);
        Assert.Equal(start, rig.Constrained.Zoom, 4);
        // Both fingers move evenly about x = 350, so their distance becomes 100 * spread while the
        // midpoint stays put.
        rig.Input.Touch(1, new Vector2(350 - 50 * spread, 600));
        rig.Input.Touch(2, new Vector2(350 + 50 * spread, 600));
        rig.Host.Step();
        Assert.Equal(expected, rig.Constrained.Zoom, 3);
        rig.Host.Step(); // fingers held still: no further change
        Assert.Equal(expected, rig.Constrained.Zoom, 3);
    }

    /// <summary>
    /// What counts is where a finger went down, not where it is now: both the pinch and the drag
    /// leave the button and still have no effect.
    /// </summary>
    [Fact]
    public void FingersThatStartOverTheInterfaceNeitherZoomNorPan()
    {
        using var rig = new Rig(configure: c => c.zoom = 0.5f);
        var drag = rig.Constrained.gameObject.Add<CameraDrag>(d => d.camera = rig.Camera);
        InterfaceButton(new Vector2(350, 600)); // covers 300..400 x 580..620
        rig.Input.Touch(1, new Vector2(330, 600));
        rig.Input.Touch(2, new Vector2(370, 600));
        rig.Host.Step();
        rig.Input.Touch(1, new Vector2(250, 600)); // spread well past the button
        rig.Input.Touch(2, new Vector2(450, 600));
        rig.Host.Step();
        Assert.Equal(0.5f, rig.Constrained.Zoom);
        // The fingers are lifted and a frame is stepped so that the drag below starts as a new
        // touch.
        rig.Input.Lift(1);
        rig.Input.Lift(2);
        rig.Host.Step();

        rig.Input.Drag(new Vector2(350, 600), new Vector2(100, 300), frames: 5);
        Assert.Equal(Vector3.Zero, drag.transform.position);
    }

    /// <summary>
    /// A zoom of 0.5 makes the box the midpoint of its two sizes, (10 + 30) / 2 = 20, so it reaches
    /// 10 to either side.
    /// </summary>
    [Fact]
    public void BoundsFollowTheZoomAndPullTheRigBackInsideByAFifthPerFrame()
    {
        var box = (BoxCollider?)null;
        using var rig = new Rig(configure: c =>
        {
            var bounds = new GameObject("Bounds");
            box = bounds.AddComponent<BoxCollider>();
            box.isTrigger = true;
            c.collider = box;
            c.minColliderSize = new Vector3(10f, 1f, 10f);
            c.maxColliderSize = new Vector3(30f, 1f, 30f);
            c.zoom = 0.5f;
        });
        rig.Constrained.transform.position = new Vector3(20f, 0f, 0f);
        rig.Host.Step();
        Assert.Equal(new Vector3(20f, 1f, 20f), box!.size);
        // The box reaches x = 10: the rig moves a fifth of the way from 20 toward it.
        Assert.Equal(18f, rig.Constrained.transform.position.X, 3);
        // The remaining gap shrinks by a factor of 0.8 per frame, from 10 to 8 and then 6.4, so
        // after 200 frames it is practically zero.
        rig.Host.Step(200);
        Assert.Equal(10f, rig.Constrained.transform.position.X, 2);

        rig.Constrained.transform.position = new Vector3(3f, 0f, -4f); // inside: stays put
        rig.Host.Step();
        Assert.Equal(new Vector3(3f, 0f, -4f), rig.Constrained.transform.position);
    }

    /// <summary>
    /// Compares the ground point under the finger at the start of the drag with the one under it at
    /// the end. They agree only if the rig moved by exactly the ground distance covered, and its
    /// height must stay 0.
    /// </summary>
    [Fact]
    public void OneFingerDragKeepsTheGroundPointUnderTheFinger()
    {
        using var rig = new Rig();
        var drag = rig.Constrained.gameObject.Add<CameraDrag>(d => d.camera = rig.Camera);
        rig.Host.Step();
        var grabbed = GroundUnder(rig.Camera, new Vector2(360, 800));
        rig.Input.Drag(new Vector2(360, 800), new Vector2(200, 500), frames: 6);
        var nowUnder = GroundUnder(rig.Camera, new Vector2(200, 500));
        Assert.True(Vector3.Distance(grabbed, nowUnder) < 0.01f, $"{grabbed} vs {nowUnder}");
        Assert.NotEqual(Vector3.Zero, drag.transform.position);
        Assert.Equal(0f, drag.transform.position.Y);
    }

    private static Vector3 GroundUnder(Camera camera, Vector2 screen)
    {
        var ray = camera.ScreenPointToRay(new Vector3(screen, 0f));
        // Solves origin.Y + t * direction.Y = 0 for t. From a height of 20 with a direction Y of
        // -0.707, t is about 28.3. The ray must not run level with the ground, or this divides by
        // zero.
        return ray.GetPoint(-ray.origin.Y / ray.direction.Y);
    }

    private static CameraTarget Target(Vector3 at)
    {
        var target = new GameObject("Target");
        target.transform.position = at;
        // The collider gives taps something to hit; 4 units a side leaves room around the
        // projected centre.
        target.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 4f);
        return target.AddComponent<CameraTarget>();
    }

    /// <summary>
    /// Walks through the selection in order, each step building on the one before. The target is
    /// set in the frame of the press, while onChange fires in the next frame, so the list is still
    /// empty right after the press.
    /// </summary>
    [Fact]
    public void SelectorTogglesOnTapsAndReportsTheChangeOneFrameLater()
    {
        using var rig = new Rig();
        var target = Target(Vector3.Zero);
        var selector = rig.Constrained.gameObject.Add<CameraTargetSelector>(s => s.layerMask = LayerMask.Everything);
        var changes = new List<CameraTarget?>();
        selector.onChange.AddListener(changes.Add);
        rig.Host.Step();
        var onTarget = rig.Camera.WorldToScreenPoint(Vector3.Zero);
        // Near a corner of the 720 x 1280 screen, away from the target in the middle, so this tap
        // meets no target.
        var onGround = new Vector2(20, 1250);
        InterfaceButton(new Vector2(50, 20));

        rig.Input.Tap(onGround); // nothing selected, nothing fired
        Assert.Null(selector.target);
        Assert.Empty(changes);

        rig.Input.Press(new Vector2(onTarget.X, onTarget.Y));
        rig.Host.Step();
        Assert.Same(target, selector.target);
        Assert.Empty(changes);
        rig.Input.Release();
        rig.Host.Step();
        Assert.Equal([target], changes);

        rig.Input.Tap(new Vector2(20, 20)); // a tap on an interface button keeps the selection
        Assert.Same(target, selector.target);

        rig.Input.Tap(onGround); // the next tap anywhere else deselects
        Assert.Equal([target, null], changes);

        // The selection is empty at this point, so a tap that got through the button would set the
        // target and fail the check.
        InterfaceButton(new Vector2(onTarget.X, onTarget.Y)); // a button drawn over the target hides it from taps
        rig.Input.Tap(new Vector2(onTarget.X, onTarget.Y));
        Assert.Null(selector.target);
    }

    /// <summary>A button of 100 x 40 pixels whose lower left corner sits at <paramref name="corner"/>.</summary>
    private static Button InterfaceButton(Vector2 corner)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("Button");
        go.transform.SetParent(canvas.transform, false);
        var rect = RectTransform.Of(go);
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        // Anchors and pivot at zero make this the position of the button's lower left corner,
        // counted from the canvas's. Taking off half the size puts the given point in the middle:
        // (350, 600) covers 300..400 by 580..620.
        rect.anchoredPosition = corner - new Vector2(50f, 20f);
        rect.sizeDelta = new Vector2(100f, 40f);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    /// <summary>
    /// Two things move: the rig glides to the target's position and the camera's local position to
    /// the target's offset. Deselecting sends the rig back to the origin.
    /// </summary>
    [Fact]
    public void ControllerGlidesToTheTappedTargetWithoutOvershootAndBackToRest()
    {
        using var rig = new Rig();
        var target = Target(new Vector3(6f, 0f, 6f));
        target.offset = new Vector3(0f, 10f, -10f);
        var controller = rig.Constrained.gameObject.Add<CameraController>(c =>
        {
            c.layerMask = LayerMask.Everything;
            c.offset = new Vector3(0f, 20f, -20f);
            c.smoothTime = 0.5f;
        });
        // Keeps the ConstrainedCamera from acting on the rig and camera while the controller moves
        // them.
        rig.Constrained.enabled = false;
        rig.Host.Step();
        var onTarget = rig.Camera.WorldToScreenPoint(target.transform.position);
        rig.Input.Tap(new Vector2(onTarget.X, onTarget.Y));
        Assert.Same(target, controller.target);

        float previous = float.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            rig.Host.Step();
            float left = Vector3.Distance(controller.transform.position, target.transform.position);
            // The distance may never grow from one frame to the next, apart from rounding;
            // swinging past the target and away from it would fail here.
            Assert.True(left <= previous + 1e-5f);
            previous = left;
        }
        Assert.True(previous < 0.01f);
        Assert.True(Vector3.Distance(rig.Camera.transform.localPosition, target.offset) < 0.01f);

        rig.Input.Tap(new Vector2(10, 10)); // deselects wherever it lands
        Assert.Null(controller.target);
        rig.Host.Step(240);
        Assert.True(controller.transform.position.Length() < 0.01f);
    }

    /// <summary>
    /// The second case starts on the goal and must not drift off it.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.5f)]
    [InlineData(10f, 10f, 0.5f)]
    [InlineData(0f, -3f, 0.0001f)] // a zero smooth time still lands exactly on the goal
    public void SmoothDampNeverPassesTheGoal(float from, float to, float smoothTime)
    {
        // SmoothDamp reads and updates the velocity, so it has to be carried from call to call
        // along with the value.
        var velocity = Vector3.Zero;
        var value = new Vector3(from);
        for (int i = 0; i < 600; i++)
        {
            var next = CameraController.SmoothDamp(value, new Vector3(to), ref velocity, smoothTime, 1f / 60f);
            Assert.True(MathF.Abs(next.X - to) <= MathF.Abs(value.X - to) + 1e-5f);
            value = next;
        }
        Assert.Equal(to, value.X, 3);
    }
}
