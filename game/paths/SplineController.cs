using System.Numerics;
using Aftermath.Engine;

/// <summary>One spline of a path chain: the facing of followers on it, the spline that follows it and its events.</summary>
public sealed class SplineController : MonoBehaviour
{
    public Spline? spline;
    public bool faceDirectionX = true;
    public bool faceDirectionY = true;
    public bool faceDirectionZ = true;
    public Vector3 rotation;
    public SplineController? nextSpline;
    public float nextSplinePercent;
    public BeginDelegate onBegin = new();
    public CompleteDelegate onComplete = new();

    public Spline? Spline => spline;

    public SplineController? NextSpline
    {
        get => nextSpline;
        set => nextSpline = value;
    }

    public float NextSplinePercent => nextSplinePercent;

    protected override void Awake() => spline = GetComponent<Spline>();

    public void FollowerBegin(SplinePathFollowerController follower) => onBegin.Invoke(follower.gameObject);

    public void FollowerComplete(SplinePathFollowerController follower) => onComplete.Invoke(follower.gameObject);

    /// <summary>A follower started on this spline.</summary>
    public sealed class BeginDelegate : GameEvent<GameObject>
    {
    }

    /// <summary>A follower reached the end of this spline.</summary>
    public sealed class CompleteDelegate : GameEvent<GameObject>
    {
    }
}
