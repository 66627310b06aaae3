using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// A solid or trigger volume on its object's layer. It joins its world's physics when enabled and leaves when
/// disabled or destroyed; moving its transform (or a parent) updates the physics index automatically.
/// </summary>
public abstract class Collider : MonoBehaviour
{
    private bool triggerFlag;
    private Action? onMoved;
    private WorldShape shape;
    private bool shapeDirty = true;

    internal PhysicsWorld? physics;
    internal int id;
    internal int queryStamp;
    internal bool queuedDirty;
    internal bool queuedMoved;
    internal bool dynamic;
    internal int contactHead = -1;
    internal GridRange gridRange;

    /// <summary>A trigger reports overlaps (<c>OnTriggerEnter</c>) instead of stopping rigid bodies.</summary>
    public bool isTrigger
    {
        get => triggerFlag;
        set => triggerFlag = value;
    }

    /// <summary>The rigid body on this object or its nearest parent that has one.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>The world-space box around the collider.</summary>
    public Bounds bounds => Shape.Bounds;

    internal bool IsRegistered => physics is not null;

    internal ref readonly WorldShape Shape
    {
        get
        {
            // Only registered colliders hear about moves; others rebuild on every use.
            if (shapeDirty || physics is null)
            {
                shape = BuildShape(transform);
                shapeDirty = false;
            }
            return ref shape;
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => ShapeMath.ClosestPoint(Shape, position);

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (!ShapeMath.Raycast(Shape, ray.origin, ray.direction, maxDistance, out float distance, out var normal)) return false;
        hitInfo = new RaycastHit { point = ray.GetPoint(distance), normal = normal, distance = distance, collider = this };
        return true;
    }

    internal abstract WorldShape BuildShape(Transform t);

    /// <summary>Subclasses call this when a shape field changes.</summary>
    protected void ShapeChanged()
    {
        shapeDirty = true;
        physics?.Queue(this);
    }

    private void OnTransformMoved()
    {
        shapeDirty = true;
        physics?.MarkMoved(this);
    }

    protected sealed override void OnEnable()
    {
        onMoved ??= OnTransformMoved;
        transform.Moved += onMoved;
        shapeDirty = true;
        PhysicsWorld.Of(gameObject.World).Register(this);
    }

    protected sealed override void OnDisable()
    {
        transform.Moved -= onMoved;
        physics?.Unregister(this);
    }

    /// <summary>The largest absolute scale component, for radii of round shapes.</summary>
    internal static float MaxScale(Vector3 scale) => MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
}
