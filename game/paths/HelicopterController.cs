using Aftermath.Engine;

/// <summary>Flies its object around a closed path without end: a fixed share of the path per frame, unscaled by time or game speed.</summary>
public sealed class HelicopterController : MonoBehaviour
{
    public float percentSpeed = 0.1f;
    public SplineFollower? follower;

    protected override void Awake() => follower = GetComponent<SplineFollower>();

    protected override void Update()
    {
        if (follower == null) return;
        follower.percent = (follower.percent + percentSpeed) % 1f;
    }
}
