using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// Something walkers go around: while enabled and <see cref="carving"/>, it cuts its footprint (grown by the
/// agent radius) out of the walkable surface; disabling or destroying it opens the area again at once.
/// A carving obstacle that moves further than <see cref="carvingMoveThreshold"/> is cut again where it stands.
/// </summary>
public sealed class NavMeshObstacle : MonoBehaviour
{
    private NavMeshObstacleShape shapeValue = NavMeshObstacleShape.Box;
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;
    private float radiusValue = 0.5f;
    private bool carvingValue = true;

    internal Footprint footprint;
    internal bool carved;
    internal int carvedVersion;

    public NavMeshObstacleShape shape
    {
        get => shapeValue;
        set { shapeValue = value; Changed(); }
    }

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; Changed(); }
    }

    public Vector3 size
    {
        get => sizeValue;
        set { sizeValue = value; Changed(); }
    }

    public float radius
    {
        get => radiusValue;
        set { radiusValue = value; Changed(); }
    }

    public float height { get; set; } = 2f;

    /// <summary>On by default here: an obstacle that does not carve has no effect on walkers.</summary>
    public bool carving
    {
        get => carvingValue;
        set { carvingValue = value; Changed(); }
    }

    public float carvingMoveThreshold { get; set; } = 0.1f;

    protected override void OnEnable() => NavigationService.Of(gameObject.World).Register(this);

    protected override void OnDisable() => NavigationService.Of(gameObject.World).Unregister(this);

    private void Changed()
    {
        if (isActiveAndEnabled) NavigationService.Of(gameObject.World).Recarve(this);
    }

    internal Footprint ComputeFootprint(float agentRadius)
    {
        var t = transform;
        var c = t.TransformPoint(centerValue);
        var middle = new Vector2(c.X, c.Z);
        if (shapeValue == NavMeshObstacleShape.Capsule)
        {
            float r = MathF.Abs(radiusValue) * MathF.Max(t.WorldAxis(0).Length(), t.WorldAxis(2).Length());
            return new Footprint(middle, Vector2.UnitX, Vector2.UnitY, Vector2.Zero, r + agentRadius, Round: true);
        }
        var flatRight = MathQ.Flat(t.right);
        var right = flatRight.LengthSquared() > 1e-8f ? Vector2.Normalize(new Vector2(flatRight.X, flatRight.Z)) : Vector2.UnitX;
        var forward = new Vector2(-right.Y, right.X);
        var half = GroundExtents.Of(t, sizeValue * 0.5f, right);
        return new Footprint(middle, right, forward, half, agentRadius, Round: false);
    }
}
