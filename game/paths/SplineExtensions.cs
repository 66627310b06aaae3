using Aftermath.Engine;

/// <summary>Tween shortcut that drives a <see cref="SplineFollower"/>.</summary>
public static class SplineExtensions
{
    /// <summary>A value tween from <paramref name="from"/> to <paramref name="to"/> written into the follower's percent.</summary>
    public static Tween DOFollowSpline(this SplineFollower follower, float from, float to, float duration)
        => Tweens.To(follower, static (f, value) => f.percent = value, from, to, duration).SetTarget(follower);
}
