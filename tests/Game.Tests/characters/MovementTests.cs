/*
 * Exercises the walking of characters toward a target: where the walk ends, when arrival is
 * reported, and how the walker turns to a facing object before that report. Each test builds a
 * walker with a navigation agent, places bare marker objects as targets and steps the host while a
 * log collects the two movement events. A log of two entries therefore means one complete walk,
 * willMove followed by reached. The last test covers the timer action, whose duration may change
 * while it runs.
 */
using System.Numerics;
using Aftermath.Engine;

namespace Game.Tests.characters;

public class MovementTests
{
    /// <summary>
    /// Speeds are high and the stopping distance small, so walks take few frames and end near the
    /// computed point. The safe distance is how far from the target the walker should stop.
    /// </summary>
    private static (CharacterMovement Movement, NavMeshAgent Agent) Walker(Vector3 at, float safeDistance = 1f)
    {
        var go = new GameObject("walker");
        go.transform.position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        var movement = go.AddComponent<CharacterMovement>();
        movement.speed = 4f;
        movement.acceleration = 40f;
        movement.angularSpeed = 720f;
        movement.stoppingDistance = 0.3f;
        movement.safeDistance = safeDistance;
        return (movement, agent);
    }

    private static Transform Marker(string name, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.position = at;
        return t;
    }

    /// <summary>
    /// Entries have the form "frame:event", so tests can compare the order and also parse the frame
    /// number back out.
    /// </summary>
    private static List<string> Events(CharacterMovement movement)
    {
        var log = new List<string>();
        movement.onWillMove.AddListener(() => log.Add($"{Time.frameCount}:willMove"));
        movement.onTargetReached.AddListener(() => log.Add($"{Time.frameCount}:reached"));
        return log;
    }

    /// <summary>
    /// With the target at X = 10 and a safe distance of 1, the approach point is X = 9; the 0.5
    /// tolerance leaves room for the stopping distance of 0.3.
    /// </summary>
    [Fact]
    public void ArrivesByDistanceOnceAndStopsAtTheApproachCircle()
    {
        using var host = new HeadlessHost();
        var (movement, _) = Walker(new Vector3(0, 0, 0), safeDistance: 1f);
        var target = Marker("target", new Vector3(10, 0, 0));
        var log = Events(movement);
        movement.Target = target;
        Assert.True(host.RunUntil(() => log.Count == 2, 1200));
        Assert.Equal("1:willMove", log[0]);
        // Keeps running after arrival, because a second report or a new walk would show only in
        // later frames.
        host.Step(30);
        Assert.Equal(2, log.Count);
        Assert.Equal(CharacterMovement.State.Idle, movement.CurrentState);
        Assert.InRange(Vector3.Distance(movement.transform.position, new Vector3(9, 0, 0)), 0f, 0.5f);
    }

    [Fact]
    public void SettingTheSameTargetAgainStartsNoWalk()
    {
        using var host = new HeadlessHost();
        var (movement, _) = Walker(Vector3.Zero);
        var target = Marker("target", new Vector3(3, 0, 0));
        var log = Events(movement);
        movement.Target = target;
        host.RunUntil(() => log.Count == 2, 1200);
        movement.Target = target;
        host.Step(5);
        Assert.Equal(2, log.Count);
        Assert.Equal(CharacterMovement.State.Idle, movement.CurrentState);
    }

    /// <summary>
    /// The listener changes the target while arrival is being reported. The new target is stored
    /// but must not start a walk.
    /// </summary>
    [Fact]
    public void ANewTargetSetOnArrivalStartsNoWalk()
    {
        using var host = new HeadlessHost();
        var (movement, _) = Walker(Vector3.Zero);
        var first = Marker("first", new Vector3(3, 0, 0));
        var second = Marker("second", new Vector3(-3, 0, 0));
        movement.onTargetReached.AddListener(() => movement.Target = second);
        movement.Target = first;
        host.RunUntil(() => movement.Target == second, 1200);
        host.Step(30);
        Assert.Equal(CharacterMovement.State.Idle, movement.CurrentState);
        // Arrival is near X = 2. Half a second of walking back at 4 units per second would have
        // brought the walker below 1.
        Assert.True(movement.transform.position.X > 1f);
    }

    [Fact]
    public void TouchingTheTargetsSafeAreaCountsAsArrivalWhileAnotherObjectsIsIgnored()
    {
        using var host = new HeadlessHost();
        int safeLayer = host.World.Layers.Ensure("Safe Area");
        var (movement, _) = Walker(Vector3.Zero, safeDistance: 1f);
        var target = Marker("truck", new Vector3(20, 0, 0));
        var zone = new GameObject("zone");
        zone.layer = safeLayer;
        zone.transform.SetParent(target, false);
        // Set after parenting because this is a world position: the zone ends up at X = 6,
        // spanning 5 to 7. Placed before the parenting, which keeps local values, it would land at
        // 20 + 6 = 26.
        zone.transform.position = new Vector3(6, 0, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        box.isTrigger = true;
        var stranger = new GameObject("other zone");
        // Same layer and also a trigger, so the only thing that tells this zone from the first is
        // that it does not hang under the target.
        stranger.layer = safeLayer;
        stranger.transform.position = new Vector3(3, 0, 0);
        var otherBox = stranger.AddComponent<BoxCollider>();
        otherBox.isTrigger = true;
        var log = Events(movement);
        movement.Target = target;
        Assert.True(host.RunUntil(() => log.Count == 2, 1200));
        // Arrived at the zone, far short of the truck itself, and not at the stranger's zone on the way.
        Assert.InRange(movement.transform.position.X, 3.5f, 7f);
    }

    [Fact]
    public void TheArrivalTurnFinishesWhileTheWalkerIsStillBeingShovedAndTheAgentTurnsItAgainAfterwards()
    {
        using var host = new HeadlessHost();
        var (movement, agent) = Walker(Vector3.Zero);
        var target = Marker("target", new Vector3(0, 0, 2));
        var face = Marker("face", new Vector3(10, 0, 1));
        var log = Events(movement);
        movement.Target = target;
        movement.Direction = face;
        // Stops at the moment the walker is close enough but still in Move, so that the pushing
        // begins before the arrival turn is done.
        Assert.True(host.RunUntil(() => movement.CurrentState == CharacterMovement.State.Move && agent.remainingDistance < movement.stoppingDistance, 600));

        // A more important agent walks slowly through the spot, pushing the walker along -z the whole time.
        var pusher = new GameObject("pusher");
        pusher.transform.position = movement.transform.position + new Vector3(0, 0, 0.9f);
        var push = pusher.AddComponent<NavMeshAgent>();
        // 0 is the highest avoidance priority, so the walker has to give way and not the pusher.
        push.avoidancePriority = 0;
        push.speed = 0.4f;
        push.acceleration = 10f;
        push.SetDestination(new Vector3(0, 0, -60));
        // 1200 frames are 20 s, in which the pusher covers at most 8 of its 60 units, so it does
        // not run out of way before the turn has to be finished.
        Assert.True(host.RunUntil(() => log.Count == 2, 60 * 20));
        Assert.True(Vector3.Distance(pusher.transform.position, movement.transform.position) < 1.2f, "still being pushed");
        // The agent must have its own turning back after arrival, or later walks would not face
        // their direction.
        Assert.True(agent.updateRotation);
    }

    /// <summary>
    /// The approach point is at Z = 3, level with the facing object, so the walker comes in along
    /// +Z and has about 90 degrees left to turn.
    /// </summary>
    [Fact]
    public void WithAFacingObjectArrivalWaitsForTheTurnAndEndsExactlyFacingIt()
    {
        using var host = new HeadlessHost();
        var (movement, agent) = Walker(Vector3.Zero);
        // Switches off turning by the agent, so the final rotation can come only from the arrival
        // turn.
        agent.updateRotation = false;
        var target = Marker("target", new Vector3(0, 0, 4));
        var face = Marker("face", new Vector3(10, 0, 3));
        var log = Events(movement);
        movement.Target = target;
        movement.Direction = face;
        int reachedByDistance = -1;
        host.RunUntil(() =>
        {
            // The check for a negative value keeps the first frame in which the walker is close
            // enough.
            if (reachedByDistance < 0 && agent.remainingDistance < movement.stoppingDistance) reachedByDistance = Time.frameCount;
            return log.Count == 2;
        }, 2400);
        // Rejects -1, never close enough, and also 0, which would mean close before the first
        // frame had run.
        Assert.True(reachedByDistance > 0);
        int reachedFrame = int.Parse(log[1].Split(':')[0]);
        Assert.True(reachedFrame > reachedByDistance + 5, $"turned in {reachedFrame - reachedByDistance} frames");
        var facing = MathQ.LookRotation(MathQ.Flat(face.position - movement.transform.position));
        Assert.True(MathQ.Angle(movement.transform.rotation, facing) <= 0.011f);
    }

    /// <summary>
    /// The turn has a fixed time limit whatever its angle, and the game speed shortens it. The
    /// frame bound is 3 + 15 + 1 = 19 at speed 1 and 3 + 4 + 1 = 8 at speed 4, where 3.75 frames
    /// round up to 4.
    /// </summary>
    [Theory]
    [InlineData(40f, 1f)]
    [InlineData(179f, 1f)]
    [InlineData(179f, 4f)]
    public void TheArrivalTurnIsEasedAndEndsWithinAQuarterSecondOfGameTime(float degrees, float speed)
    {
        using var host = new HeadlessHost();
        var idle = new GameObject("idle").AddComponent<IdleFramework.IdleManager>();
        idle.baseSpeedMultiplier = speed;
        var (movement, agent) = Walker(Vector3.Zero, safeDistance: 0.5f);
        agent.updateRotation = false;
        // Already standing at the target: only the turn toward the facing object is left.
        var target = Marker("target", new Vector3(0, 0, 0.5f));
        var turned = MathQ.Euler(0, degrees, 0);
        // Ten units out in the wanted direction from the origin, where the walker stands with no
        // rotation, so the turn measures exactly the given degrees.
        var face = Marker("face", Vector3.Transform(new Vector3(0, 0, 10), turned));
        var log = Events(movement);
        movement.Target = target;
        movement.Direction = face;
        var steps = new List<float>();
        var last = movement.transform.rotation;
        host.RunUntil(() =>
        {
            // The condition is evaluated between frames, so each entry is the angle turned since
            // the previous check; frames without turning give 0 and are filtered out below.
            steps.Add(MathQ.Angle(last, movement.transform.rotation));
            last = movement.transform.rotation;
            return log.Count == 2;
        }, 600);
        Assert.Equal(2, log.Count);
        int frames = int.Parse(log[1].Split(':')[0]);
        // WillMove, one Move frame to see the arrival, the turn, TargetReached: the turn itself is within 0.25 s of game time.
        Assert.InRange(frames, 3, 3 + (int)MathF.Ceiling(0.25f * 60f / speed) + 1);
        Assert.Equal(0f, MathQ.Angle(movement.transform.rotation, turned), 3);
        var turning = steps.Where(step => step > 0f).ToList();
        Assert.True(turning[0] > turning[^1], "the turn slows down toward its end");
    }

    /// <summary>
    /// Walker and target share one spot, so their offset gives no direction. The walker faces +X
    /// after the 90 degree rotation, and the point is expected 1.5 units away on that side.
    /// </summary>
    [Fact]
    public void StandingRightOverTheTargetStillApproachesAtSafeDistance()
    {
        using var host = new HeadlessHost();
        var (movement, _) = Walker(new Vector3(2, 0, 2), safeDistance: 1.5f);
        movement.transform.rotation = MathQ.Euler(0, 90, 0);
        movement.Target = Marker("target", new Vector3(2, 0, 2));
        var point = movement.GetTargetPosition();
        Assert.Equal(1.5f, Vector3.Distance(point, new Vector3(2, 0, 2)), 3);
        Assert.True(point.X > 2f);
    }

    /// <summary>
    /// After 30 frames about half a second has elapsed, far less than 10 s but more than the new
    /// 0.1 s. The changed duration is compared with the time already spent, so one frame is enough
    /// to end the action.
    /// </summary>
    [Fact]
    public void TimerCutBelowItsElapsedTimeEndsAtTheNextActionFrame()
    {
        using var host = new HeadlessHost();
        var timer = new GameObject("t").AddComponent<TimerAction>();
        timer.duration = 10f;
        timer.Begin();
        host.Step(30);
        Assert.Equal(CharacterAction.State.Action, timer.CurrentState);
        timer.duration = 0.1f;
        host.Step();
        Assert.Equal(CharacterAction.State.TransitionOut, timer.CurrentState);
    }
}
