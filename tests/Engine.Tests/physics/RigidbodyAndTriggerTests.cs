/*
 * Steps a headless world and checks how rigid bodies fall, rest, sleep and ride along, and when
 * OnTriggerEnter arrives. Tests place objects by writing to their transforms, and contacts are
 * worked out in host.Step, so every placement that should count needs a step after it. The small
 * behaviours record or react to the entries, and the assertions compare the recorded names in
 * order.
 */
using System.Numerics;
using Aftermath.Engine;
using Object = Aftermath.Engine.Object;

namespace Engine.Tests.physics;

public class RigidbodyAndTriggerTests
{
    /// <summary>
    /// Keeps one name per call, so a list shows both how often and in which order entries arrived
    /// at the object carrying it.
    /// </summary>
    private sealed class EnterLog : MonoBehaviour
    {
        public readonly List<string> entered = new();
        protected override void OnTriggerEnter(Collider other) => entered.Add(other.name);
    }

    /// <summary>
    /// The position is in world space even with a parent, because it is assigned after parenting.
    /// The box has no Rigidbody; callers add one where the object should fall.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3 size, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    [Fact]
    public void ABodyFallsAndComesToRestOnTheGround()
    {
        using var host = new HeadlessHost();
        // A centre at -0.5 and a height of 1 put the top at y = 0. A resting object's height is
        // then half its own size: 0.5 for the crate and 0.25 for the ball.
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
        var crate = Box("crate", new Vector3(0, 5, 0), new Vector3(1, 1, 1));
        var body = crate.gameObject.AddComponent<Rigidbody>();
        var ball = new GameObject("ball");
        ball.transform.position = new Vector3(3, 2, 0);
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        ball.AddComponent<Rigidbody>();

        host.Step(30);
        // Checked early, so that a body which never moved is told apart from one that fell and
        // came to rest.
        Assert.True(crate.transform.position.Y < 4.5f, "the body falls");
        host.Step(200);

        Assert.Equal(0.5f, crate.transform.position.Y, 2);
        Assert.Equal(0.25f, ball.transform.position.Y, 2);
        Assert.True(body.velocity.Length() < 0.2f);
        Assert.True(body.IsSleeping());

        // Taking the ground away wakes the sleeping body, and it falls again.
        Object.DestroyImmediate(ground.gameObject);
        host.Step(30);
        Assert.False(body.IsSleeping());
        Assert.True(crate.transform.position.Y < 0f);
    }

    [Fact]
    public void DebrisDroppedIntoAMovingBedStaysInIt()
    {
        using var host = new HeadlessHost();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
        var truck = new GameObject("truck");
        // Kinematic, so the truck goes where the test puts it and does not fall.
        truck.AddComponent<Rigidbody>().isKinematic = true;
        Box("floor", new Vector3(0, 1f, 0), new Vector3(2, 0.2f, 3), truck.transform);
        Box("tailgate", new Vector3(0, 1.5f, -1.6f), new Vector3(2, 1, 0.2f), truck.transform);
        // The bed has no collider. It only makes the debris a child of the moving truck, so the
        // debris has a parent's motion and a body of its own at once.
        var bed = new GameObject("bed");
        bed.transform.SetParent(truck.transform, false);
        bed.transform.localPosition = new Vector3(0, 2.5f, 0);
        var debris = Box("debris", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), bed.transform);
        // Box set the world position to the origin; this puts the debris at the bed's own height
        // of 2.5, above the floor.
        debris.transform.localPosition = Vector3.Zero;
        debris.gameObject.AddComponent<Rigidbody>();

        // The truck drives off (and turns) while the debris is still falling into the bed.
        for (int frame = 0; frame < 600; frame++)
        {
            // Each step moves the truck 8/60, so 600 frames cover 80 units and stay on the ground,
            // which reaches 200 from the centre.
            truck.transform.position += new Vector3(0, 0, 8f / 60f);
            if (frame > 120) truck.transform.rotation = MathQ.Euler(0, frame - 120, 0);
            host.Step();
        }

        var inBed = truck.transform.InverseTransformPoint(debris.transform.position);
        // Measured in the truck's space, where its driving and turning cancel out. The floor's top
        // is at 1 + 0.1, and half the debris adds 0.25, giving 1.35.
        Assert.Equal(1.35f, inBed.Y, 2);
        Assert.True(MathF.Abs(inBed.X) < 0.1f && MathF.Abs(inBed.Z) < 0.1f, $"debris slid to {inBed}");
        Assert.True(debris.GetComponent<Rigidbody>()!.IsSleeping(), "resting in the bed, the debris sleeps and rides along");
    }

    [Fact]
    public void TriggerEnterReachesBothObjectsOncePerEntry()
    {
        using var host = new HeadlessHost();
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2));
        zone.isTrigger = true;
        var zoneLog = zone.gameObject.AddComponent<EnterLog>();
        var walker = new GameObject("walker");
        walker.transform.position = new Vector3(-5, 0, 0);
        walker.AddComponent<CapsuleCollider>();
        var walkerLog = walker.AddComponent<EnterLog>();
        var bystander = Box("bystander", new Vector3(0.5f, 0, 0), Vector3.One);
        var bystanderLog = bystander.gameObject.AddComponent<EnterLog>();

        host.Step();
        Assert.Empty(zoneLog.entered); // a static collider inside a static trigger is not an entry
        // The walker goes from -5 to 1 in steps of 0.1 and spends many of them inside the zone,
        // which must still count as one entry.
        for (int i = 0; i < 60; i++)
        {
            walker.transform.position += new Vector3(0.1f, 0, 0);
            host.Step();
        }
        Assert.Equal(new[] { "walker" }, zoneLog.entered);
        Assert.Equal(new[] { "zone" }, walkerLog.entered);
        Assert.Empty(bystanderLog.entered);

        walker.transform.position = new Vector3(-5, 0, 0);
        // The step at the far position lets the exit be noticed. Without it the contact would
        // simply continue and the return would not be a second entry.
        host.Step();
        walker.transform.position = Vector3.Zero;
        host.Step();
        Assert.Equal(new[] { "walker", "walker" }, zoneLog.entered);
    }

    [Fact]
    public void EachColliderKeepsItsOwnContactsWhileOthersComeAndGo()
    {
        // Contacts end, colliders are destroyed mid-contact, and new contacts begin in between: every entry is
        // reported once, and a collider still inside is never reported again.
        using var host = new HeadlessHost();
        var left = Box("left", Vector3.Zero, new Vector3(2, 2, 2));
        left.isTrigger = true;
        var leftLog = left.gameObject.AddComponent<EnterLog>();
        var right = Box("right", new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        right.isTrigger = true;
        var rightLog = right.gameObject.AddComponent<EnterLog>();
        var a = Box("a", new Vector3(-5, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var b = Box("b", new Vector3(-5, 0, 5), new Vector3(0.5f, 0.5f, 0.5f));
        var c = Box("c", new Vector3(-5, 0, -5), new Vector3(0.5f, 0.5f, 0.5f));
        host.Step();

        // Steps after each move, so every exit and entry happens in a frame of its own and the
        // lists have a definite order. It also brings the box to z = 0, in line with both
        // triggers.
        void MoveTo(BoxCollider box, float x)
        {
            box.transform.position = new Vector3(x, 0, 0);
            host.Step();
        }

        MoveTo(a, 0);           // a enters left
        MoveTo(b, 0.3f);        // b enters left
        MoveTo(a, 10);          // a leaves left, enters right
        MoveTo(c, 10.3f);       // c enters right
        // No step follows directly, so the next move has to deal with a contact whose collider no
        // longer exists.
        Object.DestroyImmediate(b.gameObject);
        MoveTo(c, 0);           // c leaves right, enters left (now without b)
        MoveTo(a, 10.2f);       // a stays inside right: no new entry
        MoveTo(a, 0.2f);        // a leaves right, enters left again beside c
        MoveTo(c, -0.2f);       // c stays inside left
        Object.DestroyImmediate(a.gameObject);
        MoveTo(c, 9.8f);        // c enters right again
        MoveTo(c, 20);          // c leaves right
        right.transform.position = new Vector3(20, 0, 0);
        host.Step();            // the trigger itself moves onto c

        Assert.Equal(new[] { "a", "b", "c", "a" }, leftLog.entered);
        // The first c comes from the move to 10.3, the second from 9.8, and the third from the
        // trigger moving onto c.
        Assert.Equal(new[] { "a", "c", "c", "c" }, rightLog.entered);
    }

    [Fact]
    public void ATriggerThatDestroysTheEnteringObjectLeavesPhysicsConsistent()
    {
        using var host = new HeadlessHost();
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2));
        zone.isTrigger = true;
        zone.gameObject.AddComponent<DestroyOnEnter>();
        var piece = Box("piece", new Vector3(0, 3, 0), new Vector3(0.4f, 0.4f, 0.4f));
        piece.gameObject.AddComponent<Rigidbody>();

        // The piece's lower face must fall from 2.8 to the zone's top at 1 within these steps.
        host.Step(60);

        // The variable still holds a reference, so this relies on the engine's own == operator,
        // which treats a destroyed object as null.
        Assert.True(piece == null);
        Assert.Equal(new Collider[] { zone }, Physics.OverlapSphere(Vector3.Zero, 3f));
    }

    /// <summary>
    /// Destroys the other object from inside the callback, while the step that reports the entry is
    /// still running.
    /// </summary>
    private sealed class DestroyOnEnter : MonoBehaviour
    {
        protected override void OnTriggerEnter(Collider other) => Object.Destroy(other.gameObject);
    }
}
