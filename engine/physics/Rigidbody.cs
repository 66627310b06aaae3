using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// Lets physics move its object: gravity pulls it, solid colliders stop it. The body moves in its parent's frame,
/// so a body resting in a moving container (parented to it) rides along. Bodies do not turn.
/// </summary>
public sealed class Rigidbody : MonoBehaviour
{
    private readonly List<Collider> scratch = new(2);

    public float mass { get; set; } = 1f;

    public bool useGravity { get; set; } = true;

    /// <summary>A kinematic body is moved by code only, and is solid to the bodies physics moves.</summary>
    public bool isKinematic { get; set; }

    /// <summary>World units per second, relative to the parent's motion.</summary>
    public Vector3 velocity { get; set; }

    protected override void OnEnable() => PhysicsWorld.Of(gameObject.World).Register(this);

    protected override void OnDisable() => PhysicsWorld.Of(gameObject.World).Unregister(this);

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
