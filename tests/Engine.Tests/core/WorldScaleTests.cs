using System.Numerics;
using Aftermath.Engine;

namespace Engine.Tests.core;

/// <summary>
/// A child turned 90° under a parent stretched along x: the drawn unit box spans x ±1 and z ±0.5 (the parent's
/// stretch follows the child's local z, which points along world x). Colliders, obstacles and surfaces must take that
/// shape, and re-parenting with the world pose kept must keep it.
/// </summary>
public class WorldScaleTests
{
    private static Transform TurnedChildOfStretchedParent()
    {
        var parent = new GameObject("parent").transform;
        parent.localScale = new Vector3(2, 1, 1);
        var child = new GameObject("child").transform;
        child.SetParent(parent, false);
        child.localRotation = MathQ.Euler(0, 90, 0);
        return child;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ABoxColliderTakesTheShapeItIsDrawnWith()
    {
        using var host = new HeadlessHost();
        var child = TurnedChildOfStretchedParent();
        var box = child.gameObject.AddComponent<BoxCollider>();

        Near(new Vector3(1, 1, 2), child.lossyScale);
        Near(new Vector3(1f, 0.5f, 0.5f), box.bounds.extents);
        // Drawn there, so hit; the old per-axis scale put the box at z ±1 instead.
        Assert.True(Physics.Raycast(new Vector3(0.8f, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(box, hit.collider);
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0.8f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void ObstaclesAndSurfacesTakeTheShapeTheyAreDrawnWith()
    {
        using var host = new HeadlessHost();
        var ground = TurnedChildOfStretchedParent();
        ground.parent!.position = new Vector3(0, 0, 20);
        var surface = ground.gameObject.AddComponent<NavMeshSurface>();
        surface.cellSize = 0.1f;
        surface.agentRadius = 0.25f;
        // 10 along the child's x (world z), 4 along its z (world x, stretched to 8): x ±4, z 15 to 25.
        surface.size = new Vector3(10, 0, 4);
        var wide = new GameObject("wide ground").AddComponent<NavMeshSurface>();
        wide.size = new Vector3(12, 0, 12);
        wide.cellSize = 0.1f;
        wide.agentRadius = 0.25f;
        var wall = TurnedChildOfStretchedParent();
        wall.gameObject.AddComponent<NavMeshObstacle>();
        host.Step();

        // The obstacle spans x ±1, z ±0.5, grown by the agent's 0.25.
        Assert.False(OnSurface(new Vector3(1.1f, 0, 0)));
        Assert.True(OnSurface(new Vector3(0, 0, 1.1f)));
        Assert.True(OnSurface(new Vector3(1.4f, 0, 0)));
        Assert.True(OnSurface(new Vector3(3.5f, 0, 20)));
        Assert.True(OnSurface(new Vector3(0, 0, 24.5f)));
        Assert.False(OnSurface(new Vector3(4.5f, 0, 20)));
    }

    private static bool OnSurface(Vector3 point) => NavMesh.SamplePosition(point, out _, 0.01f, NavMesh.AllAreas);

    public static TheoryData<Vector3, Vector3, Vector3> Parents => new()
    {
        // parent scale, parent turn, object turn
        { new Vector3(2, 1, 1), Vector3.Zero, new Vector3(0, 90, 0) },
        { new Vector3(1, 3, 0.5f), new Vector3(0, 30, 0), new Vector3(0, -60, 0) },
        { new Vector3(2, 2, 2), new Vector3(0, 90, 0), new Vector3(15, 40, 0) },
        { new Vector3(-1, 1, 2), Vector3.Zero, new Vector3(0, 90, 0) },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void SetParentWithTheWorldPoseKeptKeepsTheWorldSize(Vector3 parentScale, Vector3 parentTurn, Vector3 objectTurn)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(3, 1, -2);
        parent.localEulerAngles = parentTurn;
        parent.localScale = parentScale;
        var moved = new GameObject("moved").transform;
        moved.position = new Vector3(1, 0, 4);
        moved.localEulerAngles = objectTurn;
        moved.localScale = new Vector3(1, 2, 3);
        var before = moved.localToWorldMatrix;

        moved.SetParent(parent, worldPositionStays: true);

        var after = moved.localToWorldMatrix;
        for (int row = 0; row < 4; row++)
            Near(Row(before, row), Row(after, row), 1e-3f);
        moved.SetParent(null, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), moved.localScale, 1e-3f);
    }

    private static Vector3 Row(Matrix4x4 m, int row) => row switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        2 => new Vector3(m.M31, m.M32, m.M33),
        _ => m.Translation,
    };
}
