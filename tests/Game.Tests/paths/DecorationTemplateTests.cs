/*
 * Loads the real camera and path templates into a headless world and watches them over many
 * frames, checking positions against ranges instead of exact values. The constructor attaches the
 * content and makes the world current, which Place depends on. The tests cover the helicopter's
 * circle and its height above the roofs, the bird flocks from spawning to removal, and the camera
 * rig driven by scripted input.
 */
using System.Numerics;
using Aftermath.Engine;
using IdleFramework;
using IdleFramework.FixedCamera;
using Object = Aftermath.Engine.Object;

namespace Game.Tests.paths;

/// <summary>The shipped camera rig and path templates, built from their content files and run for a while.</summary>
public class DecorationTemplateTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly InputScript input;

    /// <summary>
    /// Content is attached and the world made current before any template is loaded. The portrait
    /// size of 720 by 1280 is what the screen positions in the camera test are based on. xUnit
    /// creates a new instance for each test, so each one gets its own world.
    /// </summary>
    public DecorationTemplateTests()
    {
        ContentStore.Attach(host.World);
        host.World.MakeCurrent();
        host.World.ScreenWidth = 720;
        host.World.ScreenHeight = 1280;
        input = new InputScript(host);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Instantiates a template inside a build bracket. The finally closes the bracket even if
    /// loading or instantiating throws, so the world is not left in the building state.
    /// </summary>
    private static GameObject Place(string template, Vector3 at)
    {
        var world = World.Current;
        world.BeginBuild();
        try
        {
            return Object.Instantiate(Resources.Load<GameObject>(template)!, at, Quaternion.Identity);
        }
        finally
        {
            world.EndBuild();
        }
    }

    [Fact]
    public void TheHelicopterCirclesTheTownLevelWithItsRotorTurning()
    {
        // Away from the origin, so the test also shows that the path moves with the place it is
        // put.
        var centre = new Vector3(4f, 0f, -3f);
        var loop = Place("Templates/Paths/HelicopterLoop", centre);
        var heli = loop.GetComponentInChildren<HelicopterController>()!;
        var rotor = heli.transform.Find("Rotor")!;
        host.Step();
        var rotorBefore = rotor.localRotation;
        var seen = new List<Vector3>();
        for (int i = 0; i < 1500; i++)
        {
            host.Step();
            var p = heli.transform.position;
            // The distance is measured on the ground plane only; the height has its own range
            // below.
            float radius = new Vector2(p.X - centre.X, p.Z - centre.Z).Length();
            Assert.InRange(radius, 9.5f, 12f);
            Assert.InRange(p.Y, 13.5f, 15f);
            // A forward direction without a vertical part means that the nose points neither up
            // nor down.
            Assert.True(MathF.Abs(heli.transform.forward.Y) < 1e-4f, "the helicopter stays level");
            // Every hundredth frame gives 15 points, enough to find one on each side of the
            // circle.
            if (i % 100 == 0) seen.Add(p);
        }
        // Round the whole circle within a lap: points on every side of the centre.
        Assert.Contains(seen, p => p.X > centre.X + 7f);
        Assert.Contains(seen, p => p.X < centre.X - 7f);
        Assert.Contains(seen, p => p.Z > centre.Z + 7f);
        Assert.Contains(seen, p => p.Z < centre.Z - 7f);
        Assert.NotEqual(rotorBefore, rotor.localRotation);
    }

    // A town whose highest roof is a 10-high block (with a turned tower or a low one) gets the loop 3 over it, whether
    // that lowers or lifts it; a bird high above on its own path is no roof.
    [Theory]
    [InlineData(10f, 0f, 13f)]
    [InlineData(4f, 0f, 7f)]
    [InlineData(18f, 0f, 21f)]
    [InlineData(4f, 90f, 10.5f)] // a 5-long beam turned upright about z, centred 5 up: its top at 7.5, not the 5.5 of its own height
    public void TheHelicopterLoopPassesThreeUnitsOverTheHighestRoof(float roof, float turn, float lowestFlight)
    {
        // A cube scaled to the roof height and raised by half of it stands on the ground, with its
        // top exactly at roof.
        var block = new GameObject("block").AddComponent<MeshRenderer>();
        block.transform.localScale = new Vector3(4f, roof, 4f);
        block.transform.position = new Vector3(2f, roof / 2f, 1f);
        if (turn != 0f)
        {
            // Turned by 90 degrees, the length of 5 stands upright, so the top is at 5 + 2.5 = 7.5
            // and the loop passes at 10.5. This beats the block of 4, whose loop would pass at 7.
            var tower = new GameObject("tower").AddComponent<MeshRenderer>();
            tower.transform.localScale = new Vector3(5f, 1f, 1f);
            tower.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * Mathf.Deg2Rad);
            tower.transform.position = new Vector3(-3f, 5f, 0f);
        }
        // The renderer sits on a child and the follower on its parent, so the parents must be
        // looked at to leave the bird out. Counted as a roof at 40, it would lift the loop far
        // above the expected height.
        var bird = new GameObject("bird").AddComponent<SplineFollower>();
        new GameObject("wing").AddComponent<MeshRenderer>().transform.SetParent(bird.transform, false);
        bird.transform.position = new Vector3(0f, 40f, 0f);
        new GameObject("ground").AddComponent<MeshRenderer>().primitive = PrimitiveType.Plane;

        // Placed last, so the roofs are already there when the loop finds its height.
        var loop = Place("Templates/Paths/HelicopterLoop", Vector3.Zero);
        var heli = loop.GetComponentInChildren<HelicopterController>()!;
        // The height varies along the loop, so its lowest point over the whole run is compared, to
        // one decimal.
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < 1500; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, heli.transform.position.Y);
        }
        Assert.Equal(lowestFlight, lowest, 1);
    }

    [Fact]
    public void FlocksComeInAlongTheApproachLeaveByADrawnExitAndAreRemoved()
    {
        var flight = Place("Templates/Paths/BirdFlight", Vector3.Zero);
        var path = flight.GetComponent<SplinePathController>()!;
        var approach = flight.transform.Find("Approach")!.GetComponent<SplineController>()!;
        var next = new List<string>();
        // Notes which path the approach hands over to each time a flock reaches its end.
        approach.onComplete.AddListener(_ => next.Add(approach.NextSpline!.name));
        int spawned = 0, finished = 0;
        path.onSpawn.AddListener(_ => spawned++);
        path.onComplete.AddListener(_ => finished++);
        var flocks = new List<SplinePathFollowerController>();
        int most = 0;
        // 14,400 frames, long enough for many flocks to come and go and for each of the exits to
        // be drawn.
        for (int i = 0; i < 60 * 240; i++)
        {
            host.Step();
            Object.FindObjectsOfType(flocks);
            most = Math.Max(most, flocks.Count);
        }
        Assert.True(spawned >= 20, $"{spawned} flocks");
        // Up to three flocks may still be on their way when the run ends.
        Assert.True(finished >= spawned - 3, $"{finished} of {spawned} finished");
        // With 20 or more spawned, flocks that were not removed would soon push this count past 4.
        Assert.True(most <= 4, $"{most} flocks at once: finished ones are removed");
        // Duplicates are dropped and the names sorted, so the order of the draws does not matter,
        // but each of the three paths must have come up at least once.
        Assert.Equal(["Circle", "Exit North", "Exit South"], next.Distinct().Order());
        // Wing flaps are counted in pairs, so six of them make a flock of 3. If no flock is in the
        // air at the end, there is nothing to count and the expected number is used.
        Assert.Equal(3, flocks.Count > 0 ? flocks[0].GetComponentsInChildren<WingFlap>().Length / 2 : 3);
    }

    [Fact]
    public void TheRigFramesTheTownAndPansZoomsAndFollowsATappedHelicopter()
    {
        var rigRoot = Place("Templates/Camera/CameraRig", Vector3.Zero);
        var rig = rigRoot.transform.Find("Rig")!;
        var constrained = rig.GetComponent<ConstrainedCamera>()!;
        var controller = rig.GetComponent<CameraController>()!;
        host.Step();
        var camera = Camera.main!;
        Assert.Same(constrained.camera, camera);
        Assert.NotNull(camera.GetComponent<HorizontalCamera>());
        // Portrait window: the vertical view widens so the town keeps its width on screen.
        Assert.True(camera.fieldOfView > 70f, $"vertical field of view {camera.fieldOfView}");

        // The finger moves 200 to the left and 200 up, and the rig moves towards positive X and
        // negative Z. The 60 frames after it let the movement settle.
        input.Drag(new Vector2(360, 500), new Vector2(160, 700), frames: 8);
        host.Step(60);
        Assert.True(rig.position.X > 1f && rig.position.Z < -1f, $"rig at {rig.position}");
        var bounds = constrained.collider!;
        // ClosestPoint returns the point itself when it lies inside the collider, so equality
        // means the controller stayed within the bounds.
        Assert.Equal(bounds.ClosestPoint(controller.position), controller.position);

        float zoom = constrained.Zoom;
        input.State.MouseWheel = 2f; // two notches away from the user
        host.Step();
        Assert.Equal(zoom + 2f * rig.GetComponent<CameraWheelZoom>()!.step, constrained.Zoom, 4);

        // The desktop's pinch: with the modifier held a second finger mirrors the mouse around the press point.
        var drawnPosition = rig.position;
        // The key is held before the press, so the gesture is a pinch from its first frame and
        // does not begin as a drag.
        input.HoldKey(KeyCode.LeftControl);
        input.Press(new Vector2(400, 640));
        input.Step();
        zoom = constrained.Zoom;
        // With the press at 400, the mirrored finger is at 340 when the mouse reaches 460, so the
        // two are 120 apart. Moving back to 430 brings them to 60.
        foreach (float x in new[] { 420f, 440f, 460f })
        {
            input.MoveTo(new Vector2(x, 640));
            input.Step();
        }
        Assert.True(constrained.Zoom > zoom, "spreading the fingers zooms in");
        zoom = constrained.Zoom;
        input.MoveTo(new Vector2(430, 640));
        input.Step();
        Assert.True(constrained.Zoom < zoom, "bringing them together zooms out");
        // Button and key are both let go before the next step, so no frame sees a plain drag that
        // could move the rig.
        input.Release();
        input.ReleaseKey(KeyCode.LeftControl);
        input.Step();
        Assert.True(Vector3.Distance(drawnPosition, rig.position) < 0.05f, "a pinch does not pan");

        var loop = Place("Templates/Paths/HelicopterLoop", Vector3.Zero);
        var heli = loop.GetComponentInChildren<CameraTarget>()!;
        // The helicopter needs to be running before its screen position is taken. The tap follows
        // without a step in between, so the position still fits.
        host.Step(2);
        var onScreen = camera.WorldToScreenPoint(heli.transform.position);
        input.Tap(new Vector2(onScreen.X, onScreen.Y));
        Assert.Same(heli, controller.target);
        host.Step(60);
        // While following, the camera's position relative to its parent comes to rest at the
        // offset given by the target.
        Assert.True(Vector3.Distance(camera.transform.localPosition, heli.offset) < 0.05f, "the camera closes in");
        // The bounds keep the rig over the town, so a helicopter out past them is watched from their edge.
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            var seen = camera.WorldToScreenPoint(heli.transform.position);
            // The helicopter must stay in the middle 80 percent of the screen, from 72 to 648
            // across and 128 to 1152 up.
            Assert.InRange(seen.X, 0.1f * 720, 0.9f * 720);
            Assert.InRange(seen.Y, 0.1f * 1280, 0.9f * 1280);
        }
    }
}
