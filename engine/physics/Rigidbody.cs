using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// Lets physics move its object: gravity pulls it, solid colliders stop it. The body moves in its parent's frame,
/// so a body resting in a moving container (parented to it) rides along. Bodies do not turn; one that lies still
/// on the same support for a moment sleeps until its support goes or moves relative to it.
/// </summary>
public sealed class Rigidbody : MonoBehaviour
{
    private readonly List<Collider> scratch = new(2);

    public float mass { get; set; } = 1f;

    public bool useGravity { get; set; } = true;

    /// <summary>A kinematic body is moved by code only, and is solid to the bodies physics moves.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            kinematic = value;
            WakeUp();
        }
    }

    private const int FramesToSleep = 20;

    private Vector3 velocityValue;
    private bool kinematic;
    private int restingFrames;
    private Collider? support;
    private Vector3 supportOffset;

    internal bool sleeping;

    /// <summary>World units per second, relative to the parent's motion; setting it wakes the body.</summary>
    public Vector3 velocity
    {
        get => velocityValue;
        set
        {
            velocityValue = value;
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>The velocity as physics changes it, without waking the body.</summary>
    internal Vector3 simulatedVelocity
    {
        get => velocityValue;
        set => velocityValue = value;
    }

    /// <summary>A body that has lain still on the same support for a while is not simulated until disturbed.</summary>
    public bool IsSleeping() => sleeping;

    public void WakeUp()
    {
        sleeping = false;
        restingFrames = 0;
    }

    protected override void OnEnable()
    {
        WakeUp();
        PhysicsWorld.Of(gameObject.World).Register(this);
    }

    protected override void OnDisable() => PhysicsWorld.Of(gameObject.World).Unregister(this);

    /// <summary>Counts frames at rest on one support; after enough of them the body sleeps.</summary>
    internal void CountRest(Collider? holder, float dt)
    {
        bool still = holder is not null && ReferenceEquals(holder, support) && velocityValue.LengthSquared() < 0.05f * 0.05f
            && (velocityValue.Y <= 0f || velocityValue.Y * dt < 1e-3f);
        support = holder;
        restingFrames = still ? restingFrames + 1 : 0;
        if (holder is null || restingFrames < FramesToSleep) return;
        sleeping = true;
        velocityValue = Vector3.Zero;
        supportOffset = transform.InverseTransformPoint(holder.transform.position);
    }

    /// <summary>A sleeping body wakes when its support is gone or has moved relative to it.</summary>
    internal bool StillResting()
        => support is { IsRegistered: true } holder
           && Vector3.DistanceSquared(transform.InverseTransformPoint(holder.transform.position), supportOffset) < 1e-6f;

    /// <summary>The enabled solid colliders on this body's own object.</summary>
    internal void GetSolidColliders(List<Collider> output)
    {
        gameObject.GetComponents(scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (!c.isTrigger && c.IsRegistered) output.Add(c);
        }
    }
}
