/*
 * Keeps a world's colliders filed in a grid over x and z, and from it answers ray and ball
 * queries, moves free rigid bodies and reports new trigger overlaps. Changed colliders are only
 * queued; Flush files them again, so code that reads the grid must flush first. Step moves each
 * body and pushes it out of solids through Simulate and Resolve, then DetectTriggers compares the
 * moved colliders with their neighbours and calls the hooks last. Queries and steps share the
 * scratch lists and the stamp counter, so they must run one at a time.
 */
using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// One world's physics: the broad-phase index of colliders, the queries behind <see cref="Physics"/>, rigid bodies
/// and trigger overlaps, stepped before the frame's Updates.
/// </summary>
internal sealed class PhysicsWorld : IFrameSystem
{
    private const int ResolveIterations = 4;

    private readonly World world;
    private readonly SpatialGrid grid = new(4f);
    private readonly List<Collider> dirty = new();
    private readonly List<Collider> moved = new();
    private readonly List<Collider> candidates = new();
    private readonly List<Collider> hits = new();
    private readonly List<Collider> ownColliders = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> enterSelf = new();
    private readonly List<Collider> enterOther = new();
    private readonly ContactChains contacts = new();
    private int nextId;
    private int registered;
    private int stamp;

    private PhysicsWorld(World world) => this.world = world;

    public static PhysicsWorld Of(World world) => world.GetService(static w => new PhysicsWorld(w));

    public FrameStep RunsAt => FrameStep.Physics;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public bool QueriesHitTriggers { get; set; } = true;

    // ---- membership ---------------------------------------------------------------------------

    public void Register(Collider c)
    {
        if (c.IsRegistered) return;
        c.physics = this;
        // Ids start at 1, so 0 means never registered. A collider that leaves and rejoins keeps
        // its id, and with it its place in query results.
        if (c.id == 0) c.id = ++nextId;
        // Room for every collider to move in one frame, and for a few cells each in the index, is made as colliders
        // join (a frame that allocates anyway), so that movement later never grows these.
        registered++;
        dirty.EnsureCapacity(registered);
        moved.EnsureCapacity(registered);
        grid.Reserve(4 * registered);
        contacts.Reserve(2 * registered);
        Queue(c);
    }

    public void Unregister(Collider c)
    {
        if (!ReferenceEquals(c.physics, this)) return;
        grid.Remove(c);
        // Each neighbour's entry for c goes first, found through c's own chain, which Clear then
        // frees. c may still wait in dirty or moved; both readers skip it once physics is null,
        // and its flags prevent a second entry if it rejoins.
        for (int e = ContactChains.First(c); e >= 0; e = contacts.Next(e)) contacts.Remove(contacts.Other(e), c);
        contacts.Clear(c);
        c.physics = null;
        registered--;
    }

    public void Register(Rigidbody body)
    {
        if (!bodies.Contains(body)) bodies.Add(body);
    }

    public void Unregister(Rigidbody body) => bodies.Remove(body);

    /// <summary>The collider's transform moved: from now on it can enter triggers that never move.</summary>
    public void MarkMoved(Collider c)
    {
        c.dynamic = true;
        Queue(c);
    }

    /// <summary>Re-files the collider before the next query and looks for new overlaps at the next step.</summary>
    public void Queue(Collider c)
    {
        // Two lists, because they empty at different times: dirty at the next query or step, moved
        // only in DetectTriggers. The flags keep a collider from being listed twice.
        if (!c.queuedDirty)
        {
            c.queuedDirty = true;
            dirty.Add(c);
        }
        if (!c.queuedMoved)
        {
            c.queuedMoved = true;
            moved.Add(c);
        }
    }

    private void Flush()
    {
        for (int i = 0; i < dirty.Count; i++)
        {
            var c = dirty[i];
            c.queuedDirty = false;
            if (c.IsRegistered) grid.Place(c);
        }
        dirty.Clear();
    }

    // ---- queries ------------------------------------------------------------------------------

    private bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    private static bool Accepts(Collider c, int layerMask, bool triggers)
        => (triggers || !c.isTrigger) && (layerMask & (1 << c.gameObject.layer)) != 0;

    /// <summary>Every collider overlapping the ball, in registration order, appended to <paramref name="output"/>.</summary>
    public void OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction q, List<Collider> output)
    {
        Flush();
        bool triggers = HitsTriggers(q);
        candidates.Clear();
        grid.Gather(center.X - radius, center.Z - radius, center.X + radius, center.Z + radius, ++stamp, candidates);
        int first = output.Count;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            ref readonly var shape = ref c.Shape;
            if (shape.Min.X > center.X + radius || shape.Max.X < center.X - radius || shape.Min.Z > center.Z + radius
                || shape.Max.Z < center.Z - radius || shape.Min.Y > center.Y + radius || shape.Max.Y < center.Y - radius) continue;
            if (!ShapeMath.OverlapsSphere(shape, center, radius)) continue;
            int at = output.Count;
            output.Add(c);
            // Insertion by id, going back no further than first so earlier content of output stays
            // put. With ids 3 and 7 present, 5 moves 7 up and lands between.
            while (at > first && output[at - 1].id > c.id)
            {
                output[at] = output[at - 1];
                at--;
            }
            output[at] = c;
        }
    }

    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask, QueryTriggerInteraction q)
    {
        hits.Clear();
        OverlapSphere(center, radius, layerMask, q, hits);
        int count = Math.Min(hits.Count, results.Length);
        for (int i = 0; i < count; i++) results[i] = hits[i];
        return count;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        Flush();
        hit = default;
        direction = MathQ.NormalizedOrZero(direction);
        // Written as a negation so that a NaN distance is refused too; a direction without length
        // hits nothing.
        if (direction == Vector3.Zero || !(maxDistance >= 0f)) return false;
        bool triggers = HitsTriggers(q);
        float best = maxDistance;
        Collider? bestCollider = null;
        Vector3 bestNormal = default;
        int s = ++stamp;
        // Large colliders are kept apart from the cells, so they need their own pass, and it comes
        // first: a hit lowers best and shortens the walk.
        var large = grid.Large;
        for (int i = 0; i < large.Count; i++) TryHit(large[i]);
        if (!grid.IsEmpty) WalkCells();
        if (bestCollider is null) return false;
        hit = new RaycastHit { point = origin + direction * best, normal = bestNormal, distance = best, collider = bestCollider };
        return true;

        void TryHit(Collider c)
        {
            // A collider can lie in several cells; the stamp lets this ray test it once.
            if (c.queryStamp == s) return;
            c.queryStamp = s;
            if (!Accepts(c, layerMask, triggers)) return;
            if (!ShapeMath.Raycast(c.Shape, origin, direction, best, out float d, out var n)) return;
            // On an exact tie the lower id is kept, so the answer does not depend on the order of
            // visits.
            if (bestCollider is not null && d == best && c.id > bestCollider.id) return;
            best = d;
            bestNormal = n;
            bestCollider = c;
        }

        void WalkCells()
        {
            float size = grid.CellSize;
            // The filled area in world units: cells -1 to 2 of size 4 span -4 to 12. The ray is
            // cut to it so that the walk starts at the edge, not at a distant origin.
            float x0 = grid.MinX * size, x1 = (grid.MaxX + 1) * size, z0 = grid.MinZ * size, z1 = (grid.MaxZ + 1) * size;
            float tEnter = 0f, tExit = best;
            if (!Clip(origin.X, direction.X, x0, x1, ref tEnter, ref tExit) || !Clip(origin.Z, direction.Z, z0, z1, ref tEnter, ref tExit)) return;
            float px = origin.X + direction.X * tEnter, pz = origin.Z + direction.Z * tEnter;
            int ix = Math.Clamp(grid.CellOf(px), grid.MinX, grid.MaxX), iz = Math.Clamp(grid.CellOf(pz), grid.MinZ, grid.MaxZ);
            int stepX = direction.X > 0 ? 1 : -1, stepZ = direction.Z > 0 ? 1 : -1;
            // Ray length needed to cross one cell on each axis: a direction.X of 0.5 and size 4
            // give 8. Infinity marks an axis the ray hardly moves along.
            float dX = MathF.Abs(direction.X) < 1e-9f ? float.PositiveInfinity : size / MathF.Abs(direction.X);
            float dZ = MathF.Abs(direction.Z) < 1e-9f ? float.PositiveInfinity : size / MathF.Abs(direction.Z);
            // Ray length to the first border: from x = 1 with direction.X 0.5, the border at 4 is
            // 6 away, then come 14 and 22. With -0.5 it is the border at 0, 2 away.
            float tX = float.IsPositiveInfinity(dX) ? float.PositiveInfinity : tEnter + ((stepX > 0 ? (ix + 1) * size : ix * size) - px) / direction.X;
            float tZ = float.IsPositiveInfinity(dZ) ? float.PositiveInfinity : tEnter + ((stepZ > 0 ? (iz + 1) * size : iz * size) - pz) / direction.Z;
            while (true)
            {
                for (int e = grid.First(ix, iz); e >= 0; e = grid.Next(e)) TryHit(grid.At(e));
                float next = MathF.Min(tX, tZ);
                // What lies only in cells still ahead is entered at next or later, so a nearer hit
                // is final.
                if (next > best || next > tExit) return;
                if (tX < tZ) { ix += stepX; tX += dX; }
                else { iz += stepZ; tZ += dZ; }
                if (ix < grid.MinX || ix > grid.MaxX || iz < grid.MinZ || iz > grid.MaxZ) return;
            }
        }
    }

    private static bool Clip(float origin, float direction, float min, float max, ref float tEnter, ref float tExit)
    {
        if (MathF.Abs(direction) < 1e-9f) return origin >= min && origin <= max;
        float t1 = (min - origin) / direction, t2 = (max - origin) / direction;
        // The two crossings come in either order, depending on the direction, so the smaller is
        // the entry. tEnter starts at 0, so an origin inside stays the start.
        tEnter = MathF.Max(tEnter, MathF.Min(t1, t2));
        tExit = MathF.Min(tExit, MathF.Max(t1, t2));
        return tEnter <= tExit;
    }

    // ---- stepping -----------------------------------------------------------------------------

    public void Step(World w)
    {
        Flush();
        float dt = w.Clock.deltaTime;
        if (dt > 0f)
            for (int i = 0; i < bodies.Count; i++)
            {
                var body = bodies[i];
                if (!body.isKinematic && body.isActiveAndEnabled) Simulate(body, dt);
            }
        DetectTriggers();
    }

    private void Simulate(Rigidbody body, float dt)
    {
        if (body.sleeping)
        {
            if (body.StillResting()) return;
            body.WakeUp();
        }
        // Velocity changes before position, so a fall starts at once: from rest with dt 0.02 it
        // gains -0.1962 and drops 0.0039 in the same step.
        if (body.useGravity) body.simulatedVelocity += Gravity * dt;
        var t = body.transform;
        t.position += body.simulatedVelocity * dt;
        ownColliders.Clear();
        body.GetSolidColliders(ownColliders);
        Collider? support = null;
        // A push out of one collider can lead into another, so the passes repeat until none
        // pushes, four at most; overlap left then waits for the next step.
        for (int iteration = 0; iteration < ResolveIterations; iteration++)
        {
            Flush();
            bool pushed = false;
            if (ownColliders.Count == 0)
            {
                var p = t.position;
                pushed = Resolve(body, WorldShape.Round(p, p, 0f), dt, ref support);
            }
            else
            {
                for (int i = 0; i < ownColliders.Count; i++)
                {
                    // The push for the previous collider moved the whole body, which queued its
                    // colliders again.
                    Flush();
                    pushed |= Resolve(body, ownColliders[i].Shape, dt, ref support);
                }
            }
            if (!pushed) break;
        }
        body.CountRest(support, dt);
    }

    /// <summary>
    /// Pushes the body out of the solid colliders that <paramref name="shape"/> (one of its own) overlaps;
    /// a collider that holds it up becomes its <paramref name="support"/>.
    /// </summary>
    private bool Resolve(Rigidbody body, WorldShape shape, float dt, ref Collider? support)
    {
        candidates.Clear();
        grid.Gather(shape.Min.X, shape.Min.Z, shape.Max.X, shape.Max.Z, ++stamp, candidates);
        bool pushed = false;
        var t = body.transform;
        for (int i = 0; i < candidates.Count; i++)
        {
            var other = candidates[i];
            if (other.isTrigger) continue;
            var otherBody = other.attachedRigidbody;
            // Free bodies do not push each other: debris lands on what is solid and may overlap other debris.
            if (otherBody is not null && (ReferenceEquals(otherBody, body) || !otherBody.isKinematic)) continue;
            // Overlaps under 0.00001 count as none, so a body just pushed out to a surface is not
            // pushed again by rounding.
            if (!ShapeMath.Penetration(shape, other.Shape, out var normal, out float depth) || depth < 1e-5f) continue;
            var push = normal * depth;
            t.position += push;
            // shape is a copy, so it is moved along with the transform; later candidates are then
            // tested against the new place.
            shape = Translate(shape, push);
            var v = body.simulatedVelocity;
            float into = Vector3.Dot(v, normal);
            // Only the speed into the surface goes: (2, -3, 0) on a level floor becomes (2, 0, 0).
            // Speed away from it is kept.
            if (into < 0f) v -= normal * into;
            // Surfaces less than 60 degrees from level carry the body and slow its slide: with dt
            // 0.02 each push takes 16 percent, and from 0.125 up all of it.
            if (normal.Y > 0.5f)
            {
                var along = v - normal * Vector3.Dot(v, normal);
                v -= along * MathF.Min(1f, 8f * dt);
                support = other;
            }
            body.simulatedVelocity = v;
            pushed = true;
        }
        return pushed;
    }

    private static WorldShape Translate(in WorldShape s, Vector3 by)
        => s.IsBox ? WorldShape.Box(s.Center + by, s.Rotation, s.HalfExtents) : WorldShape.Round(s.A + by, s.B + by, s.Radius);

    private void DetectTriggers()
    {
        Flush();
        for (int i = 0; i < moved.Count; i++)
        {
            var m = moved[i];
            m.queuedMoved = false;
            if (!m.IsRegistered) continue;
            DropEndedContacts(m);
            bool mMoves = m.dynamic || m.attachedRigidbody is not null;
            ref readonly var shape = ref m.Shape;
            candidates.Clear();
            m.queryStamp = ++stamp;
            grid.Gather(shape.Min.X, shape.Min.Z, shape.Max.X, shape.Max.Z, stamp, candidates);
            for (int j = 0; j < candidates.Count; j++)
            {
                var c = candidates[j];
                if (!m.isTrigger && !c.isTrigger) continue;
                if (ReferenceEquals(c.gameObject, m.gameObject)) continue;
                // At least one side must have moved or have a rigid body; two fixed colliders that
                // overlap report nothing.
                if (!mMoves && !c.dynamic && c.attachedRigidbody is null) continue;
                if (contacts.Contains(m, c)) continue;
                if (!ShapeMath.Penetration(m.Shape, c.Shape, out _, out _)) continue;
                // Stored both ways, so when c also moved and has its own turn, Contains finds the
                // pair and no second event is made.
                contacts.Add(m, c);
                contacts.Add(c, m);
                enterSelf.Add(m);
                enterOther.Add(c);
            }
        }
        // Emptied before the hooks run: a collider a hook moves is queued anew and looked at in
        // the next step.
        moved.Clear();
        // Hooks run only after the search, as they may query, which refills candidates, or disable
        // colliders.
        for (int i = 0; i < enterSelf.Count; i++)
        {
            var a = enterSelf[i];
            var b = enterOther[i];
            if (!a.IsRegistered || !b.IsRegistered) continue;
            Deliver(a, b);
            if (a.IsRegistered && b.IsRegistered) Deliver(b, a);
        }
        enterSelf.Clear();
        enterOther.Clear();
    }

    private void DropEndedContacts(Collider m)
    {
        int previous = -1;
        for (int e = ContactChains.First(m); e >= 0;)
        {
            var other = contacts.Other(e);
            // Read before Unlink, which reuses the entry's Next for the free chain.
            int next = contacts.Next(e);
            if (other.IsRegistered && ShapeMath.Penetration(m.Shape, other.Shape, out _, out _)) previous = e;
            else
            {
                contacts.Unlink(m, previous, e);
                contacts.Remove(other, m);
            }
            e = next;
        }
    }

    /// <summary>Calls <c>OnTriggerEnter</c> on the collider's object and, when it differs, on its rigid body's object.</summary>
    private void Deliver(Collider self, Collider other)
    {
        var go = self.gameObject;
        Send(go, other);
        var body = self.attachedRigidbody;
        if (body is not null && !ReferenceEquals(body.gameObject, go)) Send(body.gameObject, other);
    }

    private void Send(GameObject go, Collider other)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MonoBehaviour { isActiveAndEnabled: true } mb) continue;
            // A failing hook is logged and the rest still run, unless the world asks for hook
            // exceptions to be rethrown.
            try { mb.CallTriggerEnter(other); }
            catch (Exception e) when (!world.RethrowHookExceptions) { Debug.LogException(e); }
        }
    }
}
