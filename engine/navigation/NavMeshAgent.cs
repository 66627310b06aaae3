using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// Walks its object along paths on the walkable surface. <see cref="SetDestination"/> asks for a path, which is
/// computed in the frame's navigation step (after every component's Update); until then <see cref="pathPending"/>
/// is true and <see cref="remainingDistance"/> is infinite. The agent accelerates, turns, brakes before the end of
/// its path, stops within <see cref="stoppingDistance"/>, and steers around other agents: of two agents, the one
/// with the higher <see cref="avoidancePriority"/> value yields to the other. An agent that gets no nearer
/// its goal for two seconds while it wants to walk (held by an agent it yields to, standing in a street too narrow
/// to pass) walks through the more important agents for a moment, and through the equals it meets head-on or
/// crosses while each stands in the other's way, so no crowd locks for good.
/// </summary>
public sealed class NavMeshAgent : MonoBehaviour
{
    private bool updatePositionValue = true;

    internal readonly NavMeshPath path = new();
    internal Vector3 simulatedPosition;
    internal Vector3 currentVelocity;
    internal Vector3 desired;
    internal Vector3 requestedDestination;
    internal int requestedCell = -1;
    internal int corner;
    internal bool hasPathFlag;
    internal bool pendingFlag;
    internal float remaining = float.PositiveInfinity;
    internal float heldSeconds;
    internal float heldBestRemaining = float.PositiveInfinity;
    internal float passThroughSeconds;
    internal NavigationService? service;

    /// <summary>Top speed, world units per second.</summary>
    [ContentRange(0, 1_000)]
    public float speed { get; set; } = 3.5f;

    /// <summary>Turning speed of the object, degrees per second.</summary>
    [ContentRange(0, 100_000)]
    public float angularSpeed { get; set; } = 120f;

    /// <summary>World units per second squared, for speeding up, slowing down and changing direction.</summary>
    [ContentRange(0, 100_000)]
    public float acceleration { get; set; } = 8f;

    /// <summary>The agent stops once its remaining distance is within this.</summary>
    [ContentRange(0, 10_000)]
    public float stoppingDistance { get; set; }

    /// <summary>Slow down before the end of the path so that the agent stops there instead of overshooting.</summary>
    public bool autoBraking { get; set; } = true;

    [ContentRange(0, 1_000)]
    public float radius { get; set; } = 0.5f;

    [ContentRange(0, 1_000)]
    public float height { get; set; } = 2f;

    /// <summary>Height of the object's pivot above the surface.</summary>
    public float baseOffset { get; set; }

    /// <summary>0 is the most important, 99 the least; the less important of two agents steers out of the way.</summary>
    [ContentRange(0, 99)]
    public int avoidancePriority { get; set; } = 50;

    /// <summary>Surface areas the agent may use (the one walkable area is bit 0).</summary>
    public int areaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>A stopped agent brakes to a halt and keeps its path.</summary>
    public bool isStopped { get; set; }

    /// <summary>
    /// Whether the agent moves its object. While off, the agent moves only its own <see cref="nextPosition"/>;
    /// switching it on again takes the object's position as the agent's.
    /// </summary>
    public bool updatePosition
    {
        get => updatePositionValue;
        set
        {
            if (value && !updatePositionValue && IsAttached) simulatedPosition = transform.position;
            updatePositionValue = value;
        }
    }

    /// <summary>Whether the agent turns its object toward the way it walks.</summary>
    public bool updateRotation { get; set; } = true;

    /// <summary>The goal of the current or requested path.</summary>
    public Vector3 destination
    {
        get => requestedDestination;
        set => SetDestination(value);
    }

    public bool hasPath => hasPathFlag && !pendingFlag;

    public bool pathPending => pendingFlag;

    public NavMeshPathStatus pathStatus => hasPathFlag ? path.status : NavMeshPathStatus.PathInvalid;

    /// <summary>Distance left along the path; infinite while a path is pending or when there is none.</summary>
    public float remainingDistance => pendingFlag || !hasPathFlag ? float.PositiveInfinity : remaining;

    public Vector3 velocity
    {
        get => currentVelocity;
        set => currentVelocity = value;
    }

    /// <summary>The velocity the agent wants before avoidance and acceleration limits.</summary>
    public Vector3 desiredVelocity => desired;

    /// <summary>The agent's own position (the object's while <see cref="updatePosition"/> is on).</summary>
    public Vector3 nextPosition => updatePositionValue && IsAttached ? transform.position : simulatedPosition;

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 steeringTarget => hasPath && path.cornerCount > 0 ? path[Math.Min(corner, path.cornerCount - 1)] : nextPosition;

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is not running.</summary>
    public bool SetDestination(Vector3 target)
    {
        requestedDestination = target;
        if (service is null) return false;
        service.RequestPath(this, target);
        return true;
    }

    public void ResetPath()
    {
        path.Clear();
        hasPathFlag = false;
        pendingFlag = false;
        requestedCell = -1;
        remaining = float.PositiveInfinity;
    }

    /// <summary>Jumps to <paramref name="position"/> (on the surface when one is near), dropping path and speed.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        currentVelocity = Vector3.Zero;
        desired = Vector3.Zero;
        NavMeshHit hit = default;
        bool onSurface = service is not null && service.SamplePosition(position, out hit, 2f * radius + 1f, areaMask);
        if (onSurface) position = hit.position + new Vector3(0f, baseOffset, 0f);
        simulatedPosition = position;
        if (updatePositionValue && IsAttached) transform.position = position;
        return onSurface;
    }

    protected override void OnEnable()
    {
        simulatedPosition = transform.position;
        NavigationService.Of(gameObject.World).Register(this);
    }

    protected override void OnDisable()
    {
        service?.Unregister(this);
        currentVelocity = Vector3.Zero;
    }
}
