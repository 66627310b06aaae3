using System.Numerics;
using Aftermath.Engine;
using IdleFramework;

/// <summary>
/// Walks a character or a vehicle to a target object on the navigation surface and reports arrival once:
/// Idle, then WillMove when the target or facing object changes, Move until it is near enough (or touches the
/// target's safe area) and has turned to face the facing object, then TargetReached for exactly one frame.
/// </summary>
public class CharacterMovement : MonoBehaviour
{
    public enum State
    {
        Idle = 0,
        WillMove = 100,
        Move = 200,
        TargetReached = 300,
    }

    public sealed class WillMoveEvent : GameEvent { }
    public sealed class TargetReachedEvent : GameEvent { }

    private const float SnapDegrees = 0.01f;
    private const float TurnEaseRate = 16f;
    private const float LeastTurnDegreesPerSecond = 180f;

    public float speed = 3.5f;
    public float angularSpeed = 360f;
    public float acceleration = 8f;
    public float stoppingDistance = 0.2f;
    public float safeDistance = 1f;
    public Transform? rotationBone;
    public MultiplierController? speedMultiplier;
    public WillMoveEvent onWillMove = new();
    public TargetReachedEvent onTargetReached = new();

    private readonly List<Animator> animators = new();
    private readonly Collider[] probeHits = new Collider[16];
    private State currentState = State.Idle;
    private NavMeshAgent? agent;
    private Transform? target;
    private Transform? direction;
    private bool hitSafeArea;
    private Vector3 hitSafeAreaPosition;
    private int safeAreaMask = -1;
    private bool agentTurningHeld;

    public State CurrentState => currentState;

    public Transform? Target
    {
        get => target;
        set
        {
            if (target == value) return;
            target = value;
            currentState = State.WillMove;
        }
    }

    public Transform? Direction
    {
        get => direction;
        set
        {
            if (direction == value) return;
            direction = value;
            currentState = State.WillMove;
        }
    }

    protected override void Awake()
    {
        GetComponentsInChildren(false, animators);
        agent = GetComponent<NavMeshAgent>();
        if (rotationBone == null) rotationBone = transform;
    }

    protected override void Update()
    {
        float s = Extensions.ScaledTime(1f, 1f);
        float multiplier = speedMultiplier != null ? speedMultiplier.CurrentMultiplier : 1f;
        if (agent != null)
        {
            agent.speed = speed * s * multiplier;
            agent.angularSpeed = angularSpeed * s * multiplier;
            agent.acceleration = acceleration * s * multiplier;
            agent.stoppingDistance = stoppingDistance;
        }

        float forwardSpeed = ForwardSpeed();
        for (int i = 0; i < animators.Count; i++)
        {
            var animator = animators[i];
            if (animator == null) continue;
            animator.speed = s;
            animator.SetFloat("Speed", forwardSpeed);
        }

        switch (currentState)
        {
            case State.WillMove:
                onWillMove.Invoke();
                ReleaseAgentTurning();
                if (agent != null)
                {
                    agent.SetDestination(GetTargetPosition());
                    agent.isStopped = false;
                }
                currentState = State.Move;
                break;
            case State.Move:
                StepMove(s, forwardSpeed);
                break;
            case State.TargetReached:
                onTargetReached.Invoke();
                currentState = State.Idle;
                break;
        }
    }

    private void StepMove(float s, float forwardSpeed)
    {
        CheckSafeArea();
        if (hitSafeArea && agent != null) agent.SetDestination(hitSafeAreaPosition);
        bool reached = hitSafeArea || (agent != null && agent.remainingDistance < stoppingDistance);
        var bone = rotationBone ?? transform;
        if (reached)
        {
            if (direction == null)
            {
                currentState = State.TargetReached;
                return;
            }
            var facing = direction.position - transform.position;
            facing.Y = 0f;
            HoldAgentTurning();
            if (!TurnToward(bone, MathQ.LookRotation(facing), s)) return;
            ReleaseAgentTurning();
            currentState = State.TargetReached;
            return;
        }
        if (agent != null) agent.SetDestination(GetTargetPosition());
        if (forwardSpeed > 0f) TurnToward(bone, MathQ.LookRotation(transform.forward), s);
    }

    // While the arrival turn runs, the agent must not turn the body as well: a walker that is still being moved (pressed
    // against a parked vehicle, jostled in a crowd) would be turned back toward that motion every frame, and the turn
    // would never come within its snap angle.
    private void HoldAgentTurning()
    {
        if (agent == null || !agent.updateRotation) return;
        agent.updateRotation = false;
        agentTurningHeld = true;
    }

    private void ReleaseAgentTurning()
    {
        if (!agentTurningHeld) return;
        agentTurningHeld = false;
        if (agent != null) agent.updateRotation = true;
    }

    /// <summary>Turns the bone toward <paramref name="facing"/>; true once within the snap angle (then exact).</summary>
    private static bool TurnToward(Transform bone, Quaternion facing, float s)
    {
        var current = bone.rotation;
        float remaining = MathQ.Angle(current, facing);
        float gameTime = Time.deltaTime * s;
        // An eased turn closes a share of what is left each frame, so it starts fast and slows down; the least rate keeps
        // its tail from creeping on for seconds, so a half turn ends within a quarter of a second of game time.
        float step = remaining <= SnapDegrees ? 0f
            : MathF.Max(remaining * (1f - MathF.Exp(-TurnEaseRate * gameTime)), LeastTurnDegreesPerSecond * gameTime);
        // The bone is set once, to the blend or to the snapped facing: every set moves the whole model below it.
        if (remaining - step > SnapDegrees)
        {
            bone.rotation = Quaternion.Normalize(Quaternion.Slerp(current, facing, step / remaining));
            return false;
        }
        bone.rotation = facing;
        return true;
    }

    private float ForwardSpeed()
    {
        if (agent == null) return 0f;
        var local = transform.InverseTransformDirection(agent.velocity);
        return MathQ.NormalizedOrZero(local).Z;
    }

    /// <summary>The point <see cref="safeDistance"/> from the target on the character's side (or the side it faces).</summary>
    public Vector3 GetTargetPosition()
    {
        if (target == null) return Vector3.Zero;
        var targetPosition = target.position;
        var offset = transform.position - targetPosition;
        offset.Y = 0f;
        if (offset.LengthSquared() < 1e-12f)
        {
            // Standing right over the target: approach from the side the character faces.
            offset = transform.forward;
            offset.Y = 0f;
            if (offset.LengthSquared() < 1e-12f) offset = Vector3.UnitZ;
        }
        return targetPosition + Vector3.Transform(new Vector3(0f, 0f, safeDistance), MathQ.LookRotation(Vector3.Normalize(offset)));
    }

    private void CheckSafeArea()
    {
        hitSafeArea = false;
        if (target == null) return;
        if (safeAreaMask == -1) safeAreaMask = LayerMask.GetMask("Safe Area");
        var position = transform.position;
        int count = Physics.OverlapSphereNonAlloc(position, safeDistance, probeHits, safeAreaMask, QueryTriggerInteraction.Collide);
        for (int i = 0; i < count; i++)
        {
            var hit = probeHits[i];
            if (hit == null || hit.transform.parent != target) continue;
            hitSafeArea = true;
            var targetPosition = target.position;
            var closest = hit.ClosestPoint(position);
            var outward = MathQ.NormalizedOrZero(closest - targetPosition);
            hitSafeAreaPosition = Vector3.Distance(closest, targetPosition) < safeDistance
                ? targetPosition + outward * safeDistance
                : closest + outward * safeDistance;
            break;
        }
        Array.Clear(probeHits, 0, count);
    }
}
