/*
 * Keeps a stream of followers running from a repeating timer. Each timer tick clones the template,
 * subscribes to its completion event and hands it to NextSpline, which sends it onto the first
 * spline. The follower moves itself by its own tween and raises OnComplete at the end of each
 * spline, which leads back into NextSpline until the chain runs out. Where a follower is on the
 * chain is held in its CurrentSpline, not here.
 */
using Aftermath.Engine;

/// <summary>Spawns copies of a template at a fixed interval and moves each along a chain of splines at constant speed.</summary>
public class SplinePathController : MonoBehaviour
{
    public bool active = true;
    public SplinePathFollowerController? followerTemplate;
    public float spawnInterval = 1f;
    public SplineController? spline;
    public float speed = 1f;
    public SpawnDelegate onSpawn = new();
    public CompleteDelegate onComplete = new();

    private Tween spawnTween;
    private SplinePathFollowerController.CompleteEvent? completionHandler;

    public SplinePathFollowerController? FollowerTemplate
    {
        get => followerTemplate;
        set => followerTemplate = value;
    }

    /// <summary>The repeating spawn timer, created paused on first use; it runs on real frame time times the tweens' global time scale.</summary>
    public Tween SpawnTween
    {
        get
        {
            if (!spawnTween.IsActive())
            {
                // The interval is read only here, so a later change to spawnInterval does not
                // reach a timer that already exists.
                spawnTween = Tweens.DelayedCall(spawnInterval, this, static p => p.SpawnFollower())
                    .SetLoops(-1)
                    .SetUpdate(true)
                    .SetAutoKill(false)
                    .Pause();
            }
            return spawnTween;
        }
    }

    private SplinePathFollowerController.CompleteEvent CompletionHandler => completionHandler ??= OnFollowerComplete;

    public void SetActive(bool value)
    {
        active = value;
        var timer = SpawnTween;
        if (!value)
        {
            // Only spawning stops; followers already under way keep their own tweens and finish
            // the chain.
            timer.Rewind();
            return;
        }
        if (timer.IsPlaying()) return;
        // The timer first fires after a full interval, so the first follower is spawned by hand.
        SpawnFollower();
        timer.Restart();
    }

    protected override void Start()
    {
        if (active) SetActive(true);
    }

    protected override void OnDestroy() => spawnTween.Kill();

    public void SpawnFollower()
    {
        if (followerTemplate == null) return;
        var follower = Instantiate(followerTemplate, transform);
        follower.OnComplete += CompletionHandler;
        // Listeners and the hook run before the follower is placed on the path.
        onSpawn.Invoke(follower.gameObject);
        OnSpawnFollower(follower);
        NextSpline(follower);
    }

    protected virtual void OnSpawnFollower(SplinePathFollowerController follower)
    {
    }

    public void NextSpline(SplinePathFollowerController follower)
    {
        var current = follower.CurrentSpline;
        SplineController? next;
        float entry;
        if (current == null)
        {
            next = spline;
            entry = 0f;
        }
        else if (current.NextSpline != null)
        {
            // Read on completion, not on entry, so a switch made while the follower travels still
            // counts.
            next = current.NextSpline;
            entry = current.NextSplinePercent;
        }
        else
        {
            next = null;
            entry = 0f;
        }
        if (next == null)
        {
            follower.CurrentSpline = null;
            follower.OnComplete -= CompletionHandler;
            onComplete.Invoke(follower.gameObject);
            return;
        }
        // With entry 0.25, length 12 and speed 2, the ride takes 0.75 × 12 / 2 = 4.5 seconds.
        follower.FollowSpline(next, entry, speed);
    }

    private void OnFollowerComplete(object sender, EventArgs e)
    {
        if (sender is SplinePathFollowerController follower) NextSpline(follower);
    }

    /// <summary>A follower was spawned.</summary>
    public sealed class SpawnDelegate : GameEvent<GameObject>
    {
    }

    /// <summary>A follower left the last spline of the chain.</summary>
    public sealed class CompleteDelegate : GameEvent<GameObject>
    {
    }
}
