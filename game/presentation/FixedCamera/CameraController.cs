/*
 * Each Update picks a goal pose, from the fields or from the selected target, and moves two
 * transforms toward it: this object takes the position, and its first child takes the offset as a
 * local position. A press changes only the selection, so the glide starts in that same frame.
 * SmoothDamp keeps its speed in the two velocity fields between frames, which lets a change of
 * goal bend the motion instead of restarting it.
 */
using System.Numerics;
using Aftermath.Engine;

namespace IdleFramework.FixedCamera;

/// <summary>Glides the rig to its rest pose, or to the tapped <see cref="CameraTarget"/> while one is selected.</summary>
public sealed class CameraController : MonoBehaviour
{
    public LayerMask layerMask;
    public Vector3 position;
    public Vector3 offset = new(0f, 0f, 100f);
    public bool updateOnValidate = true;
    public CameraTarget? target;
    public float smoothTime = 1f;
    public Vector3 positionVelocity;
    public Vector3 offsetVelocity;

    protected override void Update()
    {
        var goalPosition = position;
        var goalOffset = offset;
        if (Input.GetMouseButtonDown(0))
        {
            // With a target selected, a press anywhere only releases it, even over another target;
            // choosing that one takes a second press.
            if (target != null) target = null;
            else target = TappedTarget();
        }
        if (target != null)
        {
            goalPosition = target.transform.position;
            goalOffset = target.offset;
        }
        var child = transform.childCount > 0 ? transform.GetChild(0) : null;
        if (!Application.isPlaying)
        {
            transform.position = goalPosition;
            if (child != null) child.localPosition = goalOffset;
            return;
        }
        float t = Extensions.ScaledDelay(smoothTime, 1f);
        float dt = Time.deltaTime;
        transform.position = SmoothDamp(transform.position, goalPosition, ref positionVelocity, t, dt);
        if (child != null) child.localPosition = SmoothDamp(child.localPosition, goalOffset, ref offsetVelocity, t, dt);
    }

    private CameraTarget? TappedTarget()
    {
        var camera = Camera.main;
        if (camera == null) return null;
        if (!Physics.Raycast(camera.ScreenPointToRay(Input.mousePosition), out var hit, float.PositiveInfinity, layerMask)) return null;
        // Null when the collider hit has no CameraTarget on its own object, which leaves the rest
        // pose as the goal.
        return hit.collider.GetComponent<CameraTarget>();
    }

    /// <summary>One step of a critically damped spring toward <paramref name="goal"/>, never overshooting it.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float dt)
    {
        float omega = 2f / MathF.Max(0.0001f, smoothTime);
        float x = omega * dt;
        // Approximates exp(-x), the spring's decay over this step. With smoothTime 1 and dt 0.1, x
        // is 0.2 and e about 0.819, so from rest at distance 10 the result is (10 + 2) * 0.819,
        // about 9.83.
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - goal;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * e;
        var result = goal + (change + temp) * e;
        // A positive dot product means the step went past the goal, so it ends there with zero
        // velocity.
        if (Vector3.Dot(goal - current, result - goal) > 0f)
        {
            result = goal;
            velocity = dt > 0f ? (result - goal) / dt : Vector3.Zero;
        }
        return result;
    }
}
