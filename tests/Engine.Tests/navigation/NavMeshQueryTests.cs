/*
 * Checks the static NavMesh queries, SamplePosition and CalculatePath, against scenes whose
 * answers can be worked out by hand. Obstacles count as grown by 0.5 m on each side, and that
 * margin underlies the expected points and lengths. Most queries run straight after the scene is
 * built, with no step before them; only the moving obstacle needs host.Step between its changes
 * and the queries.
 */
using System.Numerics;
using Aftermath.Engine;

namespace Engine.Tests.navigation;

public class NavMeshQueryTests
{
    [Theory]
    [InlineData(0.2f, 0f, 2f, true, 1.5f, 0f)]  // inside a 2 m box grown by 0.5 m: pushed to its edge
    [InlineData(0.2f, 0f, 1f, false, 0f, 0f)]   // the edge is 1.5 m away
    [InlineData(0.5f, 1.2f, 1f, true, 0.5f, 1.5f)]
    [InlineData(5f, 3f, 0.1f, true, 5f, 3f)]    // open ground: the point itself
    [InlineData(23f, 0f, 4f, true, 20f, 0f)]    // beyond the ground's edge
    [InlineData(26f, 0f, 4f, false, 0f, 0f)]
    public void SamplePositionFindsTheNearestWalkablePoint(float x, float z, float maxDistance, bool found, float ex, float ez)
    {
        using var host = new HeadlessHost();
        NavTown.Ground();
        NavTown.Block(Vector3.Zero, new Vector3(2, 2, 2));

        Assert.Equal(found, NavMesh.SamplePosition(new Vector3(x, 0, z), out var hit, maxDistance, NavMesh.AllAreas));
        // Rows that expect no hit carry zeros for the point, which must not be compared.
        if (!found) return;
        // The surface is made of 0.25 m cells, so the found point may be off the exact edge by
        // about one cell.
        Assert.True(NavTown.FlatDistance(hit.position, new Vector3(ex, 0, ez)) < 0.26f, $"got {hit.position}");
        Assert.Equal(hit.distance, Vector3.Distance(hit.position, new Vector3(x, 0, z)), 4);
    }

    [Fact]
    public void PathsAreStraightWhereTheyCanBeAndHugCornersWhereTheyMustNot()
    {
        using var host = new HeadlessHost();
        NavTown.Ground();
        NavTown.Block(new Vector3(0, 0, 0), new Vector3(4, 2, 4));
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(-10, 0, 8), new Vector3(10, 0, 9), NavMesh.AllAreas, path));
        // Two corners are just the start and the goal: the line at z 8 to 9 passes well clear of
        // the box, which reaches only z 2.5 when grown.
        Assert.Equal(2, path.cornerCount);

        // The ends mirror each other through the centre, so passing on either side is equally long
        // and the result does not depend on which one is picked.
        Assert.True(NavMesh.CalculatePath(new Vector3(-8, 0, 0.3f), new Vector3(8, 0, -0.3f), NavMesh.AllAreas, path));
        var corners = path.corners;
        Assert.InRange(corners.Length, 3, 4);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // Shortest way: round the grown box (half width 2.5) by its two corners on one side.
        float shortest = Vector2.Distance(new(-8, 0.3f), new(-2.5f, 2.5f)) + 5f + Vector2.Distance(new(2.5f, 2.5f), new(8, -0.3f));
        float length = 0f;
        for (int i = 1; i < corners.Length; i++) length += NavTown.FlatDistance(corners[i - 1], corners[i]);
        // The shortest way is about 5.92 + 5 + 6.17 = 17.1 m, so lengths from 16.8 to about 17.95
        // pass. The lower bound catches corner cutting, the upper one detours.
        Assert.InRange(length, shortest - 0.3f, shortest * 1.05f);
    }

    [Fact]
    public void AGoalInsideAnObstacleGivesAPartialPathToItsEdge()
    {
        using var host = new HeadlessHost();
        NavTown.Ground();
        NavTown.Block(new Vector3(5, 0, 0), new Vector3(2, 2, 2));
        var path = new NavMeshPath();

        // The call returns true although the goal cannot be reached, so callers must read
        // path.status to tell a partial path from a complete one.
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(4.5f, 0, 0), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // The box begins at x 4 and at 3.5 when grown, the edge nearest to the goal at x 4.5.
        Assert.True(NavTown.FlatDistance(path.corners[^1], new Vector3(3.5f, 0, 0)) < 0.3f, string.Join(" ", path.corners));
    }

    [Fact]
    public void ACarvingObstacleThatMovesIsCutAgainWhereItStands()
    {
        using var host = new HeadlessHost();
        NavTown.Ground();
        var cart = NavTown.Block(Vector3.Zero, new Vector3(2, 1, 2));
        cart.shape = NavMeshObstacleShape.Capsule;
        cart.radius = 1f;
        host.Step();
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 1f, NavMesh.AllAreas));

        cart.transform.position = new Vector3(0.05f, 0, 0); // within the move threshold: nothing changes
        host.Step();
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 1f, NavMesh.AllAreas));

        cart.transform.position = new Vector3(8, 0, 0);
        host.Step();
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out var hit, 0.01f, NavMesh.AllAreas));
        Assert.Equal(0f, hit.distance);
        // The point is 1.2 m from the new centre, inside the 1.5 m grown radius and 0.3 m from its
        // edge, so a 0.2 m search finds nothing.
        Assert.False(NavMesh.SamplePosition(new Vector3(8, 0, 1.2f), out _, 0.2f, NavMesh.AllAreas));
    }
}
