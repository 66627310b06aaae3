/*
 * Checks overlap queries, raycasts and closest points on colliders in a headless world. Each test
 * creates the host first and then adds colliders, mostly through Put. No test here steps the
 * world, so moves, resizes, disabling and destruction must show in the very next query. Overlap
 * results are compared as ordered lists: the order in which colliders joined is part of what is
 * checked, not just which ones are found.
 */
using System.Numerics;
using Aftermath.Engine;
using Object = Aftermath.Engine.Object;

namespace Engine.Tests.physics;

public class PhysicsQueryTests
{
    /// <summary>
    /// Needs a living host. Layer and position are set before the collider is added, so it joins at
    /// its final place, and the order of Put calls is the joining order that expected lists rely
    /// on.
    /// </summary>
    private static T Put<T>(string name, Vector3 position, int layer = 0) where T : Collider, new()
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        return go.AddComponent<T>();
    }

    [Fact]
    public void OverlapSphereListsCollidersInTheOrderTheyJoinedWhateverTheirPlace()
    {
        using var host = new HeadlessHost();
        var far = Put<BoxCollider>("far", new Vector3(1.5f, 0, 0));
        var near = Put<SphereCollider>("near", new Vector3(0.2f, 0, 0));
        var mid = Put<CapsuleCollider>("mid", new Vector3(-1f, 0, 0));
        Put<SphereCollider>("outside", new Vector3(5f, 0, 0));
        // A collider that moved across cells keeps its place in the order.
        far.transform.position = new Vector3(1.5f, 0, 40f);
        far.transform.position = new Vector3(1.5f, 0, 0);

        // The radius of 1.2 reaches the far box, whose near face is at x = 1, and the mid capsule,
        // whose side is at x = -0.5. The outside sphere begins at 4.5.
        var found = Physics.OverlapSphere(Vector3.Zero, 1.2f);

        Assert.Equal(new Collider[] { far, near, mid }, found);
        // Too small for the three hits: the first two in joining order fill it, and the returned
        // count is what was stored, not what was found.
        var buffer = new Collider[2];
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1.2f, buffer));
        Assert.Equal(new Collider[] { far, near }, buffer);
    }

    /// <summary>
    /// A mask of -1 has every layer bit set and 0 has none. UseGlobal follows
    /// Physics.queriesHitTriggers, while Ignore and Collide override it, as the rows with the
    /// opposite global value show.
    /// </summary>
    [Theory]
    [InlineData(-1, QueryTriggerInteraction.UseGlobal, true, "solid,trigger,other")]
    [InlineData(-1, QueryTriggerInteraction.UseGlobal, false, "solid,other")]
    [InlineData(-1, QueryTriggerInteraction.Ignore, true, "solid,other")]
    [InlineData(-1, QueryTriggerInteraction.Collide, false, "solid,trigger,other")]
    [InlineData(1 << 9, QueryTriggerInteraction.Collide, true, "solid,trigger")]
    [InlineData(1 << 10, QueryTriggerInteraction.Collide, true, "other")]
    [InlineData(0, QueryTriggerInteraction.Collide, true, "")]
    public void OverlapSphereFiltersByLayerAndTriggers(int mask, QueryTriggerInteraction q, bool globalHitsTriggers, string expected)
    {
        using var host = new HeadlessHost();
        Physics.queriesHitTriggers = globalHitsTriggers;
        Put<SphereCollider>("solid", new Vector3(0.5f, 0, 0), layer: 9);
        Put<BoxCollider>("trigger", new Vector3(0, 0, 0.5f), layer: 9).isTrigger = true;
        Put<SphereCollider>("other", new Vector3(-0.5f, 0, 0), layer: 10);

        var names = string.Join(",", Physics.OverlapSphere(Vector3.Zero, 1f, mask, q).Select(c => c.name));

        Assert.Equal(expected, names);
    }

    [Fact]
    public void DisabledDeactivatedAndDestroyedCollidersLeaveTheIndex()
    {
        using var host = new HeadlessHost();
        var disabled = Put<SphereCollider>("a", Vector3.Zero);
        var inactive = Put<SphereCollider>("b", Vector3.Zero);
        var destroyed = Put<SphereCollider>("c", Vector3.Zero);
        var kept = Put<SphereCollider>("d", Vector3.Zero);
        disabled.enabled = false;
        inactive.gameObject.SetActive(false);
        Object.DestroyImmediate(destroyed.gameObject);

        Assert.Equal(new Collider[] { kept }, Physics.OverlapSphere(Vector3.Zero, 1f));

        disabled.enabled = true;
        // The re-enabled collider comes before the one that stayed, so switching it off and on
        // does not send it to the end of the order.
        Assert.Equal(new Collider[] { disabled, kept }, Physics.OverlapSphere(Vector3.Zero, 1f));
    }

    [Fact]
    public void ShapesFollowTheirTransformAndParents()
    {
        using var host = new HeadlessHost();
        var truck = new GameObject("truck");
        var bed = Put<BoxCollider>("bed", Vector3.Zero);
        bed.transform.SetParent(truck.transform);
        bed.size = new Vector3(2, 1, 4);
        // Only the parent moves and turns from here on, so the box must be refiled through its
        // parent's change.
        truck.transform.position = new Vector3(100, 0, 0);
        truck.transform.rotation = MathQ.Euler(0, 90, 0);

        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 1f));
        // Turned by 90 degrees, the box's long side runs along x.
        Assert.Single(Physics.OverlapSphere(new Vector3(101.8f, 0, 0), 0.1f));
        // The half extents in the world are now 2 along x and 1 along z. So x = 101.8 lies inside
        // the face at 102, while z = 1.8 is 0.8 beyond the side, more than the query radius of
        // 0.1.
        Assert.Empty(Physics.OverlapSphere(new Vector3(100, 0, 1.8f), 0.1f));
    }

    [Fact]
    public void CollidersWanderingOverManyCellsAreFoundWhereTheyAreInJoiningOrder()
    {
        // Movers leave cells and reach new ones all the time (carried loads, loads riding in a vehicle); the index
        // reuses the places they free, and every query must still see exactly the colliders that are there.
        using var host = new HeadlessHost(new WorldOptions { Seed = 5 });
        // The fixed seed repeats the same draws on every run, so a failing round can be
        // reproduced.
        var random = host.World.Random;
        var balls = new List<SphereCollider>();
        for (int i = 0; i < 60; i++)
        {
            var ball = Put<SphereCollider>("b" + i, new Vector3(random.Range(-20f, 20f), 0, random.Range(-20f, 20f)));
            // Mixed radii make some balls cover far more cells than others, so a move frees and
            // takes differing numbers of places.
            ball.radius = random.Range(0.2f, 6f);
            balls.Add(ball);
        }
        for (int round = 0; round < 400; round++)
        {
            var mover = balls[random.Range(0, balls.Count)];
            // True in rounds 49, 99 and so on up to 399. Remove keeps the order of the rest and
            // Add appends, so the list stays in joining order while members are replaced.
            if (round % 50 == 49)
            {
                Object.DestroyImmediate(mover.gameObject);
                balls.Remove(mover);
                var fresh = Put<SphereCollider>("n" + round, Vector3.Zero);
                fresh.radius = random.Range(0.2f, 6f);
                balls.Add(fresh);
                mover = fresh;
            }
            mover.transform.position = new Vector3(random.Range(-30f, 30f), 0, random.Range(-30f, 30f));
            var center = new Vector3(random.Range(-30f, 30f), 0, random.Range(-30f, 30f));
            float radius = random.Range(0.5f, 8f);

            // The reference answer without any index: spheres touch when their centres are no
            // farther apart than the sum of their radii. Walking the list in joining order makes
            // the comparison cover order as well as membership.
            var expected = balls.Where(b => Vector3.Distance(b.transform.position, center) <= radius + b.radius).ToArray();
            Assert.Equal(expected, Physics.OverlapSphere(center, radius));
        }
    }

    [Fact]
    public void ADisabledColliderStillAnswersForWhereItIsNow()
    {
        using var host = new HeadlessHost();
        var bounds = Put<BoxCollider>("bounds", Vector3.Zero);
        bounds.enabled = false;
        Assert.Equal(new Vector3(0.5f, 0, 0), bounds.ClosestPoint(new Vector3(3, 0, 0)));
        bounds.transform.position = new Vector3(10, 0, 0);
        bounds.size = new Vector3(4, 1, 1);
        // The centre is at 10 and half of the new width is 2, giving 12. The disabled box is in no
        // query result, yet its shape must follow moves and resizes.
        Assert.Equal(new Vector3(12f, 0, 0), bounds.ClosestPoint(new Vector3(13, 0, 0)));
        Assert.Empty(Physics.OverlapSphere(new Vector3(10, 0, 0), 1f));
    }

    [Fact]
    public void ClosestPointLiesOnTheSurfaceOrIsThePointItselfInside()
    {
        using var host = new HeadlessHost();
        var box = Put<BoxCollider>("box", new Vector3(10, 0, 0));
        box.size = new Vector3(2, 2, 2);
        var sphere = Put<SphereCollider>("sphere", new Vector3(0, 0, 10));
        sphere.radius = 1f;
        var capsule = Put<CapsuleCollider>("capsule", new Vector3(-10, 0, 0));
        // With this direction the capsule lies along z: its side is 0.5 from the axis, at x =
        // -9.5, and its end is at z = -1.
        capsule.direction = 2;

        // Each axis is clamped to the box on its own: x from 15 to 11, y from 3 to 1, and z stays
        // 0.
        AssertNear(new Vector3(11, 1, 0), box.ClosestPoint(new Vector3(15, 3, 0)));
        AssertNear(new Vector3(10.5f, 0, 0), box.ClosestPoint(new Vector3(10.5f, 0, 0)));
        AssertNear(new Vector3(0, 0, 9), sphere.ClosestPoint(new Vector3(0, 0, 0)));
        AssertNear(new Vector3(-9.5f, 0, 0.3f), capsule.ClosestPoint(new Vector3(-5, 0, 0.3f)));
        AssertNear(new Vector3(-10, 0, -1f), capsule.ClosestPoint(new Vector3(-10, 0, -7)));
    }

    [Fact]
    public void RaycastReportsTheNearestHitOnTheMaskAtAnyRange()
    {
        using var host = new HeadlessHost();
        // The farther collider joins first, so an answer that went by joining order instead of
        // distance would fail.
        Put<BoxCollider>("far", new Vector3(0, 0, 900), layer: 9);
        Put<SphereCollider>("near", new Vector3(0, 0, 300), layer: 9);
        Put<CapsuleCollider>("masked", new Vector3(0, 0, 100), layer: 10);
        var ground = Put<BoxCollider>("ground", new Vector3(0, -1, 0), layer: 9);
        ground.size = new Vector3(1000, 1, 1000);

        // The ground's top is at y = -0.5, so this ray at y = 0 passes over it. From z = -50 to
        // the sphere's front at 299.5 is 349.5.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, -50), Vector3.UnitZ), out var hit, float.PositiveInfinity, 1 << 9));
        Assert.Equal("near", hit.collider.name);
        Assert.Equal(349.5f, hit.distance, 3);
        AssertNear(new Vector3(0, 0, -1), hit.normal);

        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, -50), Vector3.UnitZ), out hit));
        Assert.Equal("masked", hit.collider.name);
        // A range of 100 from z = -50 ends at z = 50, well short of the sphere.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, -50), Vector3.UnitZ), out _, 100f, 1 << 9));

        // A camera ray looking down at an angle meets the ground.
        Assert.True(Physics.Raycast(new Ray(new Vector3(40, 30, 40), new Vector3(1, -1, 1)), out hit, float.PositiveInfinity, 1 << 9));
        Assert.Equal("ground", hit.collider.name);
        // The ray drops 30.5, from y = 30 to the top at -0.5, and moves as far along x and z: 40 +
        // 30.5 = 70.5.
        AssertNear(new Vector3(70.5f, -0.5f, 70.5f), hit.point);
        AssertNear(Vector3.UnitY, hit.normal);

        // A ray that starts inside a collider does not report it.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, 300), Vector3.UnitX), out _, 10f, 1 << 9));
    }

    /// <summary>
    /// Compares the distance between the points, not each axis. A NaN coordinate fails too, because
    /// its comparison is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    // Sizes no content may hold (the loader refuses them) must still not hang the grid when code sets them.
    [Theory]
    [InlineData(1e20f)]
    [InlineData(3e38f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void AColliderOfAbsurdSizeIsFiledAndFoundWithoutSpanningEveryCell(float size)
    {
        using var host = new HeadlessHost();
        var huge = Put<BoxCollider>("huge", Vector3.Zero);
        // The size is set after the box has joined, so it is the refiling that must cope with the
        // huge extent.
        huge.size = new Vector3(size, 1, size);
        var small = Put<SphereCollider>("small", new Vector3(3, 0, 0));

        var found = Physics.OverlapSphere(new Vector3(3, 0, 0), 0.5f);

        Assert.Contains(small, found);
        // For an infinite or NaN size only the small collider's presence is required; whether the
        // huge one is found is left open.
        if (float.IsFinite(size)) Assert.Contains(huge, found);
    }
}
