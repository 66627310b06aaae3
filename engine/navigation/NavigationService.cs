using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// One world's navigation: the walkable raster built from the surfaces and cut by the obstacles, path queries,
/// and the agents, which get their pending paths and are steered once per frame after every component's Update.
/// </summary>
internal sealed class NavigationService : IFrameSystem
{
    private const float BucketSize = 3f;
    private const int BucketsPerSide = 64;
    private const float Horizon = 1.5f;
    private const float MaxLookAhead = 6f;
    private const float HeldSecondsToPass = 2f;
    private const float PassThroughSeconds = 1.5f;
    private const float HeldProgress = 0.25f;
    private const float MinWalkingSpeed = 0.2f;

    private readonly World world;
    private readonly NavGrid grid = new();
    private readonly GridPathFinder finder = new();

    internal GridPathFinder Finder => finder;
    private readonly ObstacleIndex index = new();
    private readonly List<NavMeshSurface> surfaces = new();
    private readonly List<NavMeshObstacle> obstacles = new();
    private readonly List<NavMeshAgent> agents = new();
    private readonly int[] bucketHead = new int[BucketsPerSide * BucketsPerSide];
    private int[] nextInBucket = new int[64];
    private int[] filledBuckets = new int[64];
    private int filledCount;
    private Vector3[] planned = new Vector3[64];
    private Vector3[] predicted = new Vector3[64];
    private bool surfacesDirty;
    private int checkedVersion;
    private float agentRadius = 0.5f;
    private float maxAgentRadius;
    private float maxAgentSpeed;

    private NavigationService(World world)
    {
        this.world = world;
        Array.Fill(bucketHead, -1);
    }

    public static NavigationService Of(World world) => world.GetService(static w => new NavigationService(w));

    public FrameStep RunsAt => FrameStep.Navigation;

    /// <summary>The grown footprints, for exact questions about points and lines (tests and the path finder).</summary>
    internal ObstacleIndex Obstacles
    {
        get
        {
            EnsureGrid();
            return index;
        }
    }

    internal NavGrid Grid
    {
        get
        {
            EnsureGrid();
            return grid;
        }
    }

    // ---- membership ---------------------------------------------------------------------------

    public void Register(NavMeshSurface surface)
    {
        if (!surfaces.Contains(surface)) surfaces.Add(surface);
        surfacesDirty = true;
    }

    public void Unregister(NavMeshSurface surface)
    {
        surfaces.Remove(surface);
        surfacesDirty = true;
    }

    public void SurfacesChanged() => surfacesDirty = true;

    public void Register(NavMeshObstacle obstacle)
    {
        if (!obstacles.Contains(obstacle)) obstacles.Add(obstacle);
        if (!surfacesDirty) Carve(obstacle);
    }

    public void Unregister(NavMeshObstacle obstacle)
    {
        obstacles.Remove(obstacle);
        Uncarve(obstacle);
    }

    public void Recarve(NavMeshObstacle obstacle)
    {
        Uncarve(obstacle);
        if (!surfacesDirty) Carve(obstacle);
    }

    public void Register(NavMeshAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
        agent.service = this;
    }

    public void Unregister(NavMeshAgent agent)
    {
        agents.Remove(agent);
        agent.service = null;
    }

    // ---- the raster ---------------------------------------------------------------------------

    private void EnsureGrid()
    {
        if (surfacesDirty) Rebuild();
        index.Refresh(grid, obstacles);
    }

    private void Rebuild()
    {
        surfacesDirty = false;
        for (int i = 0; i < obstacles.Count; i++) obstacles[i].carved = false;
        if (surfaces.Count == 0)
        {
            grid.Clear();
            return;
        }
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        foreach (var s in surfaces)
        {
            s.Rectangle(out var c, out var right, out var forward, out var half, out _);
            float rx = MathF.Abs(right.X) * half.X + MathF.Abs(forward.X) * half.Y;
            float rz = MathF.Abs(right.Y) * half.X + MathF.Abs(forward.Y) * half.Y;
            minX = MathF.Min(minX, c.X - rx);
            maxX = MathF.Max(maxX, c.X + rx);
            minZ = MathF.Min(minZ, c.Y - rz);
            maxZ = MathF.Max(maxZ, c.Y + rz);
        }
        agentRadius = surfaces[0].agentRadius;
        grid.Reset(minX, minZ, maxX, maxZ, surfaces[0].cellSize);
        foreach (var s in surfaces)
        {
            s.Rectangle(out var c, out var right, out var forward, out var half, out float y);
            grid.Cover(c, right, forward, half, y);
        }
        grid.RefreshAllStops();
        for (int i = 0; i < obstacles.Count; i++) Carve(obstacles[i]);
    }

    private void Carve(NavMeshObstacle obstacle)
    {
        if (!obstacle.carving || grid.IsEmpty) return;
        obstacle.footprint = obstacle.ComputeFootprint(agentRadius);
        obstacle.carvedVersion = obstacle.transform.version;
        grid.Carve(obstacle.footprint, 1);
        obstacle.carved = true;
    }

    private void Uncarve(NavMeshObstacle obstacle)
    {
        if (!obstacle.carved) return;
        obstacle.carved = false;
        if (!surfacesDirty) grid.Carve(obstacle.footprint, -1);
    }

    /// <summary>Cuts carving obstacles again where they stand once they have moved far enough.</summary>
    private void FollowMovedObstacles()
    {
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (!o.carved || o.transform.version == o.carvedVersion) continue;
            var now = o.ComputeFootprint(agentRadius);
            var was = o.footprint;
            bool moved = Vector2.Distance(now.Center, was.Center) > o.carvingMoveThreshold || Vector2.Dot(now.Right, was.Right) < 0.999f;
            if (moved) Recarve(o);
            else o.carvedVersion = o.transform.version;
        }
    }

    // ---- queries ------------------------------------------------------------------------------

    public bool IsOnSurface(Vector3 point)
    {
        EnsureGrid();
        return grid.IsEmpty || index.IsFree(point.X, point.Z);
    }

    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        EnsureGrid();
        hit = default;
        if ((areaMask & 1) == 0 || !(maxDistance >= 0f)) return false;
        Vector3 found;
        if (grid.IsEmpty) found = point;
        else
        {
            int cell = grid.Nearest(point.X, point.Z, maxDistance, 0);
            if (cell < 0) return false;
            found = grid.NearestIn(cell, point.X, point.Z);
        }
        float distance = Vector3.Distance(found, point);
        if (distance > maxDistance) return false;
        hit = new NavMeshHit { position = found, distance = distance, hit = true, normal = Vector3.UnitY, mask = 1 };
        return true;
    }

    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path)
    {
        EnsureGrid();
        path.Clear();
        if ((areaMask & 1) == 0) return false;
        if (!grid.IsEmpty) return finder.Find(grid, index, from, to, path);
        path.Add(from);
        path.Add(to);
        path.status = NavMeshPathStatus.PathComplete;
        return true;
    }

    /// <summary>
    /// Queues a path for the agent; a new goal inside the cell of the current path's goal just moves the path's
    /// end, so that following a slowly moving target costs no search.
    /// </summary>
    public void RequestPath(NavMeshAgent agent, Vector3 target)
    {
        EnsureGrid();
        int cell = grid.CellAt(target.X, target.Z);
        if (cell >= 0 && cell == agent.requestedCell && agent.hasPathFlag && !agent.pendingFlag)
        {
            // A goal that was out of reach stays out of reach within its cell: the path's end stays where it is.
            if (agent.path.status != NavMeshPathStatus.PathComplete) return;
            if (grid.IsWalkable(cell))
            {
                agent.path.MoveEnd(new Vector3(target.X, grid.Height[cell], target.Z));
                agent.remaining = RemainingAlong(agent, agent.simulatedPosition);
                return;
            }
        }
        agent.requestedCell = cell;
        agent.pendingFlag = true;
    }

    private void ComputePath(NavMeshAgent agent)
    {
        agent.pendingFlag = false;
        bool found = CalculatePath(agent.simulatedPosition, agent.requestedDestination, agent.areaMask, agent.path);
        agent.hasPathFlag = found;
        agent.corner = Math.Min(1, Math.Max(0, agent.path.cornerCount - 1));
        agent.remaining = found ? agent.path.Length : float.PositiveInfinity;
    }

    /// <summary>After the raster changed: partial paths may now reach their goal, complete ones may be cut.</summary>
    private void RecheckPaths()
    {
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.hasPathFlag || a.pendingFlag) continue;
            var path = a.path;
            bool stillOpen = path.status == NavMeshPathStatus.PathComplete;
            var from = a.simulatedPosition;
            for (int c = a.corner; stillOpen && c < path.cornerCount; c++)
            {
                var to = path[c];
                stillOpen = index.LineOfSight(from.X, from.Z, to.X, to.Z) || !index.IsFree(from.X, from.Z);
                from = to;
            }
            if (!stillOpen) a.pendingFlag = true;
        }
    }

    // ---- the frame step -----------------------------------------------------------------------

    public void Step(World w)
    {
        EnsureGrid();
        FollowMovedObstacles();
        index.Refresh(grid, obstacles);
        if (grid.Version != checkedVersion)
        {
            checkedVersion = grid.Version;
            RecheckPaths();
        }
        int n = agents.Count;
        if (nextInBucket.Length < n)
        {
            nextInBucket = new int[Math.Max(n, nextInBucket.Length * 2)];
            Array.Resize(ref filledBuckets, nextInBucket.Length);
            planned = new Vector3[nextInBucket.Length];
            predicted = new Vector3[nextInBucket.Length];
        }
        maxAgentRadius = 0f;
        maxAgentSpeed = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            if (a.updatePosition) a.simulatedPosition = a.transform.position;
            if (a.pendingFlag) ComputePath(a);
            maxAgentRadius = MathF.Max(maxAgentRadius, a.radius);
            maxAgentSpeed = MathF.Max(maxAgentSpeed, a.speed);
        }
        float dt = w.Clock.deltaTime;
        if (dt <= 0f) return;
        // Only the buckets filled last frame are emptied: the agents are few next to the 4,096 buckets.
        for (int i = 0; i < filledCount; i++) bucketHead[filledBuckets[i]] = -1;
        for (int i = 0; i < n; i++)
        {
            int b = Bucket(agents[i].simulatedPosition);
            nextInBucket[i] = bucketHead[b];
            bucketHead[b] = i;
            filledBuckets[i] = b;
        }
        filledCount = n;
        for (int i = 0; i < n; i++) planned[i] = Plan(i, dt);
        for (int i = 0; i < n; i++) predicted[i] = agents[i].simulatedPosition + planned[i] * dt;
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            Move(a, planned[i] + Separation(i) / dt, dt);
            TrackHold(a, dt);
        }
    }

    /// <summary>
    /// How much agent a gives way to agent b: fully to a more important one, half to an equal one (so equals share the
    /// way and a crowd keeps apart), not at all to a less important. An agent getting past after being held ignores
    /// the more important agents, and the equals it is locked with: each of the two stands in the other's way.
    /// </summary>
    private static float YieldShare(NavMeshAgent a, NavMeshAgent b)
    {
        if (b.avoidancePriority < a.avoidancePriority) return a.passThroughSeconds > 0f ? 0f : 1f;
        if (b.avoidancePriority > a.avoidancePriority) return 0f;
        return a.passThroughSeconds > 0f && Locked(a, b) ? 0f : 0.5f;
    }

    /// <summary>Two agents meeting head-on or crossing, each standing in the other's way.</summary>
    private static bool Locked(NavMeshAgent a, NavMeshAgent b)
    {
        if (!Heading(a, out var aWay, out float aLeft) || !Heading(b, out var bWay, out float bLeft)) return false;
        // Agents walking the same way are not locked: the one in front has to move on first.
        if (Vector3.Dot(aWay, bWay) > 0.5f) return false;
        return InTheWay(b, a, aWay, aLeft) && InTheWay(a, b, bWay, bLeft);
    }

    /// <summary>The direction to the corner the agent heads for, and how far it is.</summary>
    private static bool Heading(NavMeshAgent a, out Vector3 way, out float length)
    {
        way = default;
        length = 0f;
        var path = a.path;
        if (!a.hasPathFlag || a.isStopped || path.cornerCount == 0) return false;
        way = MathQ.Flat(path[Math.Min(a.corner, path.cornerCount - 1)] - a.simulatedPosition);
        length = way.Length();
        if (length < 1e-4f) return false;
        way /= length;
        return true;
    }

    /// <summary>
    /// Whether <paramref name="other"/> stands between the mover and the corner it heads for, short of where the mover
    /// may stop. A crowd gathered at one goal is not locked: the agents in front have the goal ahead, not behind them.
    /// </summary>
    private static bool InTheWay(NavMeshAgent other, NavMeshAgent mover, Vector3 way, float length)
    {
        var offset = MathQ.Flat(other.simulatedPosition - mover.simulatedPosition);
        float along = Vector3.Dot(offset, way);
        bool last = mover.corner >= mover.path.cornerCount - 1;
        float reach = last ? length - mover.stoppingDistance : length + other.radius;
        if (along <= 0f || along >= reach) return false;
        return (offset - way * along).Length() < mover.radius + other.radius;
    }

    /// <summary>
    /// Counts the time an agent wants to walk but gets no nearer its goal. Avoidance steers round agents in the open;
    /// an agent it yields to standing in a narrow street, or at its goal, can hold it for good (pushed back and forth,
    /// it never quite stops), and that agent may be waiting for it; so after a while the held agent ignores the
    /// more important agents for a moment and gets by. Being pushed aside can also leave a building between the
    /// agent and the corner it heads for, so that it walks into the wall: a held agent that cannot see its corner
    /// plans its way afresh from where it stands.
    /// </summary>
    private void TrackHold(NavMeshAgent a, float dt)
    {
        if (a.passThroughSeconds > 0f)
        {
            a.passThroughSeconds -= dt;
            return;
        }
        float left = a.remaining;
        bool walking = a.hasPathFlag && !a.isStopped && a.desired.LengthSquared() > MinWalkingSpeed * MinWalkingSpeed;
        // A new or longer path starts a new count.
        if (!walking || left < a.heldBestRemaining - HeldProgress || left > a.heldBestRemaining + 2f * HeldProgress)
        {
            a.heldBestRemaining = walking ? left : float.PositiveInfinity;
            a.heldSeconds = 0f;
            return;
        }
        a.heldSeconds += dt;
        if (a.heldSeconds < HeldSecondsToPass) return;
        a.heldSeconds = 0f;
        a.heldBestRemaining = float.PositiveInfinity;
        a.passThroughSeconds = PassThroughSeconds;
        if (!CornerInSight(a)) ComputePath(a);
    }

    private bool CornerInSight(NavMeshAgent a)
    {
        if (grid.IsEmpty || a.path.cornerCount == 0) return true;
        var from = a.simulatedPosition;
        var corner = a.path[Math.Min(a.corner, a.path.cornerCount - 1)];
        return index.LineOfSight(from.X, from.Z, corner.X, corner.Z);
    }

    private static int BucketCoordinate(float v) => (int)MathF.Floor(v / BucketSize) & (BucketsPerSide - 1);

    private static int Bucket(Vector3 p) => BucketCoordinate(p.Z) * BucketsPerSide + BucketCoordinate(p.X);

    private Vector3 Plan(int index, float dt)
    {
        var a = agents[index];
        var pos = a.simulatedPosition;
        var want = Vector3.Zero;
        if (a.hasPathFlag && !a.isStopped && a.path.cornerCount > 0)
        {
            AdvanceCorners(a, pos, dt);
            var toCorner = MathQ.Flat(a.path[a.corner] - pos);
            float toCornerLength = toCorner.Length();
            float left = toCornerLength + a.path.LengthAfter(a.corner);
            // Halt a little inside the stopping distance, so that "remaining < stoppingDistance" becomes true.
            float stopAt = MathF.Max(0f, a.stoppingDistance - MathF.Min(0.05f, a.stoppingDistance * 0.5f));
            if (left > stopAt + 1e-3f && toCornerLength > 1e-4f)
            {
                float s = a.speed;
                if (a.autoBraking) s = MathF.Min(s, MathF.Sqrt(2f * a.acceleration * (left - stopAt)));
                want = toCorner * (s / toCornerLength);
            }
        }
        a.desired = want;
        var steered = want + Avoid(index, want);
        steered = MathQ.ClampMagnitude(steered, MathF.Max(a.speed, want.Length()));
        // A shove out of another walker's way last frame moved the walker but is no speed of its own to carry on
        // with: one hard shove, carried from frame to frame, slid it on down a street.
        return MathQ.MoveTowards(MathQ.ClampMagnitude(a.currentVelocity, a.speed), steered, a.acceleration * dt);
    }

    /// <summary>Moves on to the next corner once the current one is within a step, or in plain sight when close.</summary>
    private void AdvanceCorners(NavMeshAgent a, Vector3 pos, float dt)
    {
        var path = a.path;
        float reach = MathF.Max(0.05f, a.currentVelocity.Length() * dt * 1.5f);
        while (a.corner < path.cornerCount - 1)
        {
            var corner = path[a.corner];
            float d = Vector2.Distance(new Vector2(pos.X, pos.Z), new Vector2(corner.X, corner.Z));
            if (d > reach)
            {
                if (d > 1f + a.radius) break;
                var after = path[a.corner + 1];
                if (grid.IsEmpty || !index.LineOfSight(pos.X, pos.Z, after.X, after.Z)) break;
            }
            a.corner++;
        }
    }

    /// <summary>
    /// Local avoidance: keep clear of agents that are as or more important (a lower priority value), by stepping
    /// aside from predicted close approaches and pushing out of overlaps; an agent ignores the less important.
    /// </summary>
    private Vector3 Avoid(int index, Vector3 want)
    {
        var a = agents[index];
        var pos = a.simulatedPosition;
        float range = MathF.Min(MaxLookAhead, Horizon * (want.Length() + maxAgentSpeed)) + a.radius + maxAgentRadius;
        int bx0 = (int)MathF.Floor((pos.X - range) / BucketSize), bx1 = (int)MathF.Floor((pos.X + range) / BucketSize);
        int bz0 = (int)MathF.Floor((pos.Z - range) / BucketSize), bz1 = (int)MathF.Floor((pos.Z + range) / BucketSize);
        bx1 = Math.Min(bx1, bx0 + BucketsPerSide - 1);
        bz1 = Math.Min(bz1, bz0 + BucketsPerSide - 1);
        var steer = Vector3.Zero;
        float brake = 0f;
        for (int bz = bz0; bz <= bz1; bz++)
            for (int bx = bx0; bx <= bx1; bx++)
            {
                int bucket = (bz & (BucketsPerSide - 1)) * BucketsPerSide + (bx & (BucketsPerSide - 1));
                for (int j = bucketHead[bucket]; j >= 0; j = nextInBucket[j])
                {
                    if (j == index) continue;
                    var b = agents[j];
                    float weight = YieldShare(a, b);
                    if (weight == 0f) continue;
                    var offset = MathQ.Flat(b.simulatedPosition - pos);
                    float d2 = offset.LengthSquared();
                    if (d2 > range * range) continue;
                    float reach = a.radius + b.radius;
                    float dist = MathF.Sqrt(d2);
                    if (dist < reach)
                    {
                        var apart = dist > 1e-4f ? offset / dist : (index < j ? Vector3.UnitX : -Vector3.UnitX);
                        steer -= apart * ((reach - dist) / 0.2f * weight);
                    }
                    var relative = want - MathQ.Flat(b.currentVelocity);
                    float rel2 = relative.LengthSquared();
                    if (rel2 < 1e-6f) continue;
                    float t = Vector3.Dot(offset, relative) / rel2;
                    if (t <= 0f || t > Horizon) continue;
                    var closest = offset - relative * t;
                    float miss = closest.Length();
                    if (miss >= reach) continue;
                    // Head-on: pass on the right.
                    var away = miss > 1e-3f ? -closest / miss : Vector3.Normalize(new Vector3(relative.Z, 0f, -relative.X));
                    steer += away * ((reach - miss) / MathF.Max(t, 0.25f) * weight);
                    brake = MathF.Max(brake, weight * (1f - miss / reach));
                }
            }
        return steer - want * (0.5f * brake);
    }

    /// <summary>
    /// The shift that keeps the agent's next position out of the next positions of the agents it yields to: all of
    /// the overlap for a more important agent, half of it for an equal one.
    /// </summary>
    private Vector3 Separation(int index)
    {
        var a = agents[index];
        var pos = predicted[index];
        float range = a.radius + maxAgentRadius;
        int bx0 = (int)MathF.Floor((pos.X - range) / BucketSize), bx1 = Math.Min((int)MathF.Floor((pos.X + range) / BucketSize), bx0 + BucketsPerSide - 1);
        int bz0 = (int)MathF.Floor((pos.Z - range) / BucketSize), bz1 = Math.Min((int)MathF.Floor((pos.Z + range) / BucketSize), bz0 + BucketsPerSide - 1);
        var shift = Vector3.Zero;
        for (int bz = bz0 - 1; bz <= bz1 + 1; bz++)
            for (int bx = bx0 - 1; bx <= bx1 + 1; bx++)
            {
                int bucket = (bz & (BucketsPerSide - 1)) * BucketsPerSide + (bx & (BucketsPerSide - 1));
                for (int j = bucketHead[bucket]; j >= 0; j = nextInBucket[j])
                {
                    if (j == index) continue;
                    var b = agents[j];
                    float share = YieldShare(a, b);
                    if (share == 0f) continue;
                    var offset = MathQ.Flat(predicted[j] - pos);
                    float reach = a.radius + b.radius;
                    float d2 = offset.LengthSquared();
                    if (d2 >= reach * reach) continue;
                    float dist = MathF.Sqrt(d2);
                    var apart = dist > 1e-4f ? offset / dist : (index < j ? Vector3.UnitX : -Vector3.UnitX);
                    shift -= apart * ((reach - dist) * share);
                }
            }
        return shift;
    }

    private void Move(NavMeshAgent a, Vector3 velocity, float dt)
    {
        var pos = a.simulatedPosition;
        var next = pos + new Vector3(velocity.X, 0f, velocity.Z) * dt;
        if (!grid.IsEmpty)
        {
            // Paths pulled tight round an obstacle cross cells the raster blocks though no footprint covers the way.
            if (index.IsFree(pos.X, pos.Z) && !index.IsFree(next.X, next.Z))
            {
                float step = Vector2.Distance(new Vector2(pos.X, pos.Z), new Vector2(next.X, next.Z));
                if (index.IsFree(next.X, pos.Z)) next.Z = pos.Z;
                else if (index.IsFree(pos.X, next.Z)) next.X = pos.X;
                // Pressed against a rounded corner, where neither axis is free: slide round the grown footprint's edge.
                else if (!index.TryPushOut(ref next.X, ref next.Z) || Vector2.Distance(new Vector2(pos.X, pos.Z), new Vector2(next.X, next.Z)) > step + 1e-3f) next = pos;
            }
            int cell = grid.CellAt(next.X, next.Z);
            next.Y = grid.IsCovered(cell) ? grid.Height[cell] + a.baseOffset : pos.Y;
        }
        else if (a.hasPathFlag && a.path.cornerCount > 0)
        {
            // Open ground: climb or descend evenly toward the corner ahead.
            var corner = a.path[a.corner];
            float flat = Vector2.Distance(new Vector2(pos.X, pos.Z), new Vector2(corner.X, corner.Z));
            float step = Vector2.Distance(new Vector2(pos.X, pos.Z), new Vector2(next.X, next.Z));
            next.Y = flat > step && flat > 1e-5f ? pos.Y + (corner.Y + a.baseOffset - pos.Y) * (step / flat) : corner.Y + a.baseOffset;
        }
        a.currentVelocity = new Vector3(next.X - pos.X, 0f, next.Z - pos.Z) / dt;
        a.simulatedPosition = next;
        bool moves = a.updatePosition && next != pos;
        if (a.updateRotation && a.currentVelocity.LengthSquared() > 0.01f)
        {
            var t = a.transform;
            var turned = MathQ.RotateTowards(t.rotation, MathQ.LookRotation(a.currentVelocity), a.angularSpeed * dt);
            // One set for both: each set marks the agent's whole model as moved.
            if (moves) t.SetPositionAndRotation(next, turned);
            else t.rotation = turned;
        }
        else if (moves)
        {
            a.transform.position = next;
        }
        if (a.hasPathFlag) a.remaining = RemainingAlong(a, next);
    }

    private static float RemainingAlong(NavMeshAgent a, Vector3 pos)
    {
        var path = a.path;
        if (path.cornerCount == 0) return 0f;
        int c = Math.Min(a.corner, path.cornerCount - 1);
        var corner = path[c];
        return Vector2.Distance(new Vector2(pos.X, pos.Z), new Vector2(corner.X, corner.Z)) + path.LengthAfter(c);
    }
}
