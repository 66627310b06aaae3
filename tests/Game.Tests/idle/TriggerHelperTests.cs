/*
 * Checks two components that react when a tagged object enters their trigger collider:
 * RemoteTrigger reports the entry after a delay, and Destroyer removes the object. Zone builds the
 * trigger, Walker builds an object standing outside it, and WalkIn moves walkers to the centre
 * between two frames. The tests then step the host and look at what was reported or removed.
 */
using System.Numerics;
using Aftermath.Engine;
using IdleFramework;

namespace Game.Tests.idle;

public class TriggerHelperTests
{
    /// <summary>
    /// The collider is in place and marked as a trigger before the tested component is added.
    /// </summary>
    private static T Zone<T>(Action<T> configure) where T : MonoBehaviour, new()
    {
        var go = new GameObject("zone");
        go.AddComponent<BoxCollider>().isTrigger = true;
        return go.Add(configure);
    }

    // An object that walks into the zone at the origin over the next frames.
    private static GameObject Walker(string tag, float startX = -3f)
    {
        var go = new GameObject(tag + " walker") { tag = tag };
        go.transform.position = new Vector3(startX, 0f, 0f);
        go.AddComponent<SphereCollider>().radius = 0.25f;
        return go;
    }

    /// <summary>
    /// The first step runs with the walkers still outside, so the jump to the origin counts as
    /// entering. The second step lets the zone notice it.
    /// </summary>
    private static void WalkIn(HeadlessHost host, params GameObject[] walkers)
    {
        host.Step();
        foreach (var w in walkers) w.transform.position = Vector3.Zero;
        host.Step();
    }

    [Fact]
    public void RemoteTriggerReportsTaggedEntriesAfterItsDelayOfTweenTime()
    {
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        var trigger = Zone<RemoteTrigger>(t =>
        {
            t.tagName = "Injured";
            t.triggerDelay = 1f;
        });
        var reported = new List<string>();
        trigger.onTrigger.AddListener(c => reported.Add(c.name));
        var tagged = Walker("Injured");
        var other = Walker("Untagged", startX: 3f);

        WalkIn(host, tagged, other);
        trigger.enabled = false; // a scheduled report still arrives
        // At 0.1 seconds a frame the delay of 1 second takes ten frames, so nothing may arrive
        // after eight. The 20 further frames below show that the report is not repeated.
        host.Step(8);
        Assert.Empty(reported);
        host.Step(2);
        Assert.Equal(["Injured walker"], reported);
        host.Step(20);
        Assert.Single(reported);
    }

    [Fact]
    public void RemoteTriggerDelayShrinksWithTheTweenTimeScaleButIgnoresAPausedEngine()
    {
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        var trigger = Zone<RemoteTrigger>(t =>
        {
            t.tagName = "Injured";
            t.triggerDelay = 1f;
        });
        int reports = 0;
        trigger.onTrigger.AddListener(_ => reports++);
        var walker = Walker("Injured");
        // The two scales are set apart on purpose: the engine's clock stands still while tween
        // time runs five times as fast. Two frames of 0.5 seconds then make up the delay of 1, so
        // the report can only be timed by tween time.
        Tweens.TimeScale = 5f;
        Time.timeScale = 0f;

        WalkIn(host, walker);
        host.Step(); // half a second of tween time per frame at scale 5
        Assert.Equal(0, reports);
        host.Step();
        Assert.Equal(1, reports);
    }

    [Fact]
    public void DestroyerRemovesOnlyTaggedObjects()
    {
        using var host = new HeadlessHost();
        Zone<Destroyer>(d => d.tagName = "Debris");
        var debris = Walker("Debris");
        var worker = Walker("Worker", startX: 3f);

        WalkIn(host, debris, worker);
        // One more frame gives the destruction time to take effect.
        host.Step();
        // The variable still holds a reference, so the engine's own == is needed to see that the
        // object is destroyed. Assert.Null would look at the reference alone and fail.
        Assert.True(debris == null);
        Assert.False(worker == null);
    }
}
