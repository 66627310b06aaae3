using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// Shortest paths on a <see cref="NavGrid"/>. Between points clear of the obstacles, the shortest way at any angle
/// round the grown footprints' outlines (<see cref="CornerGraph"/>). Otherwise, or where that finds none: jump-point
/// search over the 8-connected cells (no cutting of blocked corners), then string pulling by line of sight so that
/// walkers head straight for the corners that matter, then the corners pulled tight against the grown obstacles
/// themselves: the search's corners are cell centres, up to a cell off the shape they bend round.
/// Its buffers are reused, so a query allocates nothing once they have grown.
/// </summary>
internal sealed class GridPathFinder
{
    private const float Diagonal = 1.41421356f;


    /// <summary>Search state of one cell, kept together so that a visit touches one cache line.</summary>
    private struct Node
    {
        public float Cost;
        public int Parent;
        /// <summary>Twice the search stamp while open, one more once closed.</summary>
        public int Visit;
        /// <summary>The step it was entered by, (dx + 1) + 3 (dz + 1); 4 for the start.</summary>
        public int Direction;
    }

    private Node[] nodes = [];
    private readonly KeyedHeap frontier = new(2048);
    private int stamp;
    private readonly List<int> jumps = new(256);
    private readonly List<Vector3> corners = new(64);
    private readonly List<Vector3> tightened = new(64);
    private readonly List<bool> cornerFresh = new(64);
    private readonly List<bool> tightenedFresh = new(64);
    private readonly List<int> blockers = new(8);
    private readonly List<int> extra = new(8);
    private readonly Vector2[] hullPoints = new Vector2[Footprint.OutlineCorners * 8];
    private readonly float[] hullKeys = new float[Footprint.OutlineCorners * 8];
    private readonly Vector2[] chain = new Vector2[Footprint.OutlineCorners * 8 + 1];
    private readonly Vector2[] outline = new Vector2[Footprint.OutlineCorners];
    private NavGrid grid = null!;
    private ObstacleIndex obstacles = null!;
    private byte[] walk = [];
    private int stride;
    private int goal;
    private int goalX;
    private int goalZ;

    /// <summary>
    /// Fills <paramref name="path"/> with the corners from <paramref name="from"/> to <paramref name="to"/>.
    /// A goal off the surface or out of reach is replaced by the nearest reachable point (a partial path).
    /// </summary>
    public bool Find(NavGrid navGrid, ObstacleIndex index, Vector3 from, Vector3 to, NavMeshPath path)
    {
        path.Clear();
        grid = navGrid;
        obstacles = index;
        int start = grid.CellAt(from.X, from.Z);
        if (start < 0 || grid.Walkable[start] == 0) start = grid.Nearest(from.X, from.Z, float.PositiveInfinity, 0);
        if (start < 0) return false;
        grid.EnsureRegions();
        int region = grid.Region[start];
        int target = grid.CellAt(to.X, to.Z);
        bool complete = target >= 0 && grid.Walkable[target] != 0 && grid.Region[target] == region;
        if (!complete) target = grid.Nearest(to.X, to.Z, float.PositiveInfinity, region);
        var end = complete ? new Vector3(to.X, grid.Height[target], to.Z) : grid.NearestIn(target, to.X, to.Z);
        var begin = grid.CellAt(from.X, from.Z) == start ? new Vector3(from.X, grid.Height[start], from.Z) : from;

        if (start == target || grid.LineOfSight(begin.X, begin.Z, end.X, end.Z))
        {
            path.Add(begin);
            path.Add(end);
        }
        else if (!TightensCorners || !FindAmongCorners(start, target, begin, end, path))
        {
            Search(start, target);
            Smooth(begin, end, path);
        }
        path.status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    /// <summary>
    /// The shortest way round the obstacles' corners (<see cref="CornerGraph"/>), when both ends stand clear of every
    /// footprint: a walker pressed against a wall may stand a hair inside one, where no straight leg leaves it, and
    /// the grid's way is taken. Where surfaces leave parts of the raster bare, a way may have to bend round the
    /// ground's own corners, which are no corners of the graph: there the grid's way is found too and the shorter kept.
    /// </summary>
    private bool FindAmongCorners(int start, int target, Vector3 begin, Vector3 end, NavMeshPath path)
    {
        if (!obstacles.IsClear(begin.X, begin.Z) || !obstacles.IsClear(end.X, end.Z)) return false;
        graph.Refresh(grid, obstacles);
        if (!graph.Find(begin, end, path)) return false;
        if (grid.FullyCovered) return true;
        Search(start, target);
        SmoothCorners(begin, end);
        // The grid's way summed as the path sums its legs, so that a tie still goes to the grid's way.
        float gridLength = 0f;
        for (int i = 1; i < corners.Count; i++) gridLength += Vector3.Distance(corners[i - 1], corners[i]);
        if (gridLength > path.Length) return true;
        path.Clear();
        for (int i = 0; i < corners.Count; i++) path.Add(corners[i]);
        return true;
    }

    private readonly CornerGraph graph = new();

    private void Prepare()
    {
        int n = grid.CellCount;
        if (nodes.Length != n)
        {
            nodes = new Node[n];
            stamp = 0;
        }
        walk = grid.Walkable;
        stride = grid.Stride;
        stamp++;
        frontier.Clear();
    }

    private void Search(int start, int target)
    {
        Prepare();
        goal = target;
        goalX = target % stride;
        goalZ = target / stride;
        int open = stamp * 2, done = open + 1;
        nodes[start] = new Node { Cost = 0f, Parent = -1, Visit = open, Direction = NoDirection };
        frontier.Push(start, Heuristic(start % stride, start / stride));
        while (frontier.Count > 0)
        {
            int cell = frontier.Pop();
            ref var node = ref nodes[cell];
            if (node.Visit == done) continue;
            node.Visit = done;
            if (cell == goal) break;
            int z = cell / stride;
            Expand(cell, cell - z * stride, z, node.Direction);
        }
        jumps.Clear();
        if (nodes[goal].Visit != done)
        {
            jumps.Add(start);
            jumps.Add(goal);
            return;
        }
        for (int c = goal; c >= 0; c = nodes[c].Parent) jumps.Add(c);
        jumps.Reverse();
    }

    private const int NoDirection = 4;

    /// <summary>Pushes the jump points reachable from the cell, pruned by the direction it was entered in.</summary>
    private void Expand(int cell, int x, int z, int direction)
    {
        if (direction == NoDirection)
        {
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                    if ((dx != 0 || dz != 0) && CanStep(cell, dx, dz)) Consider(cell, x, z, dx, dz);
            return;
        }
        int dirX = direction % 3 - 1, dirZ = direction / 3 - 1;
        if (dirX != 0 && dirZ != 0)
        {
            bool alongZ = walk[cell + dirZ * stride] != 0, alongX = walk[cell + dirX] != 0;
            if (alongZ) Consider(cell, x, z, 0, dirZ);
            if (alongX) Consider(cell, x, z, dirX, 0);
            if (alongZ && alongX) Consider(cell, x, z, dirX, dirZ);
        }
        else if (dirX != 0)
        {
            bool next = walk[cell + dirX] != 0, up = walk[cell + stride] != 0, down = walk[cell - stride] != 0;
            if (next)
            {
                Consider(cell, x, z, dirX, 0);
                if (up) Consider(cell, x, z, dirX, 1);
                if (down) Consider(cell, x, z, dirX, -1);
            }
            if (up) Consider(cell, x, z, 0, 1);
            if (down) Consider(cell, x, z, 0, -1);
        }
        else
        {
            bool next = walk[cell + dirZ * stride] != 0, right = walk[cell + 1] != 0, left = walk[cell - 1] != 0;
            if (next)
            {
                Consider(cell, x, z, 0, dirZ);
                if (right) Consider(cell, x, z, 1, dirZ);
                if (left) Consider(cell, x, z, -1, dirZ);
            }
            if (right) Consider(cell, x, z, 1, 0);
            if (left) Consider(cell, x, z, -1, 0);
        }
    }

    private bool CanStep(int cell, int dx, int dz)
    {
        if (walk[cell + dx + dz * stride] == 0) return false;
        return dx == 0 || dz == 0 || (walk[cell + dx] != 0 && walk[cell + dz * stride] != 0);
    }

    private void Consider(int cell, int x, int z, int dx, int dz)
    {
        int jx, jz;
        if (dx != 0 && dz != 0)
        {
            if (!JumpDiagonal(x + dx, z + dz, dx, dz, out jx, out jz)) return;
        }
        else if (dz == 0)
        {
            jz = z;
            jx = ScanRow(x + dx, z, dx);
            if (jx < 0) return;
        }
        else
        {
            jx = x;
            jz = ScanColumn(x, z + dz, dz);
            if (jz < 0) return;
        }
        int jump = jz * stride + jx;
        ref var node = ref nodes[jump];
        int open = stamp * 2;
        if (node.Visit == open + 1) return;
        int ax = Math.Abs(jx - x), az = Math.Abs(jz - z);
        float cost = nodes[cell].Cost + (ax > az ? ax + (Diagonal - 1f) * az : az + (Diagonal - 1f) * ax);
        if (node.Visit == open && cost >= node.Cost) return;
        node.Visit = open;
        node.Cost = cost;
        node.Parent = cell;
        node.Direction = (dx + 1) + 3 * (dz + 1);
        frontier.Push(jump, cost + Heuristic(jx, jz));
    }

    /// <summary>The x of the first jump point along row <paramref name="z"/> from <paramref name="x"/>, or -1.</summary>
    private int ScanRow(int x, int z, int dx)
    {
        int goalAt = goalZ == z ? goalX : -1;
        int stop = dx > 0 ? ScanUp(grid.StopsPlusX, z * grid.RowWords, x, goalAt) : ScanDown(grid.StopsMinusX, z * grid.RowWords, x, goalAt);
        return walk[z * stride + stop] != 0 ? stop : -1;
    }

    /// <summary>The z of the first jump point along column <paramref name="x"/> from <paramref name="z"/>, or -1.</summary>
    private int ScanColumn(int x, int z, int dz)
    {
        int goalAt = goalX == x ? goalZ : -1;
        int stop = dz > 0 ? ScanUp(grid.StopsPlusZ, x * grid.ColumnWords, z, goalAt) : ScanDown(grid.StopsMinusZ, x * grid.ColumnWords, z, goalAt);
        return walk[stop * stride + x] != 0 ? stop : -1;
    }

    private bool JumpDiagonal(int x, int z, int dx, int dz, out int jx, out int jz)
    {
        var w = walk;
        int step = dz * stride;
        int cell = z * stride + x;
        jx = x;
        jz = z;
        while (true)
        {
            if (w[cell] == 0) return false;
            if (cell == goal || ScanRow(x + dx, z, dx) >= 0 || ScanColumn(x, z + dz, dz) >= 0)
            {
                jx = x;
                jz = z;
                return true;
            }
            if (w[cell + dx] == 0 || w[cell + step] == 0) return false;
            cell += dx + step;
            x += dx;
            z += dz;
        }
    }

    /// <summary>The first position from <paramref name="position"/> upward whose stop bit is set, or the goal's.</summary>
    private static int ScanUp(ulong[] stops, int lineStart, int position, int goalPosition)
    {
        int bit = position + 64;
        int goalBit = goalPosition < 0 ? -1 : goalPosition + 64;
        while (true)
        {
            ulong stop = Window(stops, lineStart, bit);
            if (goalBit >= bit && goalBit < bit + 64) stop |= 1UL << (goalBit - bit);
            if (stop != 0) return bit + System.Numerics.BitOperations.TrailingZeroCount(stop) - 64;
            bit += 64;
        }
    }

    /// <summary>The first position from <paramref name="position"/> downward whose stop bit is set, or the goal's.</summary>
    private static int ScanDown(ulong[] stops, int lineStart, int position, int goalPosition)
    {
        int bit = position + 64;
        int goalBit = goalPosition < 0 ? -1 : goalPosition + 64;
        while (true)
        {
            int low = bit - 63;
            ulong stop = Window(stops, lineStart, low);
            if (goalBit >= low && goalBit <= bit) stop |= 1UL << (goalBit - low);
            if (stop != 0) return low + 63 - System.Numerics.BitOperations.LeadingZeroCount(stop) - 64;
            bit -= 64;
        }
    }

    /// <summary>The 64 bits of a line starting at bit <paramref name="first"/>.</summary>
    private static ulong Window(ulong[] bits, int lineStart, int first)
    {
        int w = lineStart + (first >> 6), o = first & 63;
        ulong low = bits[w] >> o;
        return o == 0 ? low : low | (bits[w + 1] << (64 - o));
    }

    private float Heuristic(int x, int z)
    {
        int dx = Math.Abs(x - goalX), dz = Math.Abs(z - goalZ);
        // A hair above the true octile distance breaks ties toward the goal.
        return (dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx) * 1.0001f;
    }

    /// <summary>
    /// Keeps a jump point only when the line from the last kept corner to the one after it is blocked, then pulls the
    /// corners tight (<see cref="Tighten"/>), which also drops those a later corner made needless.
    /// </summary>
    private void Smooth(Vector3 begin, Vector3 end, NavMeshPath path)
    {
        SmoothCorners(begin, end);
        for (int i = 0; i < corners.Count; i++) path.Add(corners[i]);
    }

    /// <summary>The corners of the grid's way between the ends, pulled tight, in <see cref="corners"/>.</summary>
    private void SmoothCorners(Vector3 begin, Vector3 end)
    {
        corners.Clear();
        corners.Add(begin);
        var anchor = begin;
        int last = jumps.Count - 1;
        for (int i = 1; i < last; i++)
        {
            var next = i + 1 == last ? end : grid.Center(jumps[i + 1]);
            if (grid.LineOfSight(anchor.X, anchor.Z, next.X, next.Z)) continue;
            anchor = grid.Center(jumps[i]);
            corners.Add(anchor);
        }
        corners.Add(end);
        cornerFresh.Clear();
        for (int i = 0; i < corners.Count; i++) cornerFresh.Add(true);
        // Each round starts its wraps from where the one before left the corners; a few settle every path seen.
        for (int round = 0; round < MaxTightenRounds && TightensCorners && Tighten(); round++) { }
    }

    private const int MaxTightenRounds = 4;

    /// <summary>
    /// Off, the grid search alone answers and its corners stay at the cells it chose (the bench measures what the way
    /// round the corners costs against it).
    /// </summary>
    internal bool TightensCorners { get; set; } = true;

    /// <summary>
    /// Pulls each corner tight: a corner whose neighbours see each other goes; otherwise it becomes the taut way round
    /// the grown footprints that stand between its neighbours (<see cref="TryWrap(Vector3, Vector3, Vector3, bool)"/>),
    /// or stays when there is none. Returns whether any corner moved.
    /// </summary>
    private bool Tighten()
    {
        bool moved = false;
        tightened.Clear();
        tightened.Add(corners[0]);
        tightenedFresh.Clear();
        tightenedFresh.Add(cornerFresh[0]);
        int last = corners.Count - 1;
        // Only corners next to a change since the last round can pull tighter: the rest were looked at already.
        bool neighbourChanged = false;
        for (int i = 1; i < last; i++)
        {
            var from = tightened[^1];
            var corner = corners[i];
            var to = corners[i + 1];
            bool look = neighbourChanged || tightenedFresh[^1] || cornerFresh[i] || cornerFresh[i + 1];
            neighbourChanged = false;
            if (!look)
            {
                Keep(corner, fresh: false);
                continue;
            }
            // The raster's own look first: most legs cross no blocked cell at all.
            bool rasterSees = grid.LineOfSight(from.X, from.Z, to.X, to.Z);
            bool onGround = rasterSees || obstacles.Blockers(Flat(from), Flat(to), blockers);
            if (rasterSees || (onGround && blockers.Count == 0))
            {
                moved = neighbourChanged = true;
                continue;
            }
            float turn = Turn(from, corner, to);
            if (onGround && MathF.Abs(turn) > 1e-6f && TryWrap(from, corner, to, turn > 0f))
            {
                moved = true;
                while (tightenedFresh.Count < tightened.Count) tightenedFresh.Add(true);
            }
            else Keep(corner, fresh: false);
        }
        Keep(corners[last], fresh: cornerFresh[last]);
        corners.Clear();
        corners.AddRange(tightened);
        cornerFresh.Clear();
        cornerFresh.AddRange(tightenedFresh);
        return moved;
    }

    private void Keep(Vector3 corner, bool fresh)
    {
        tightened.Add(corner);
        tightenedFresh.Add(fresh);
    }

    /// <summary>
    /// Replaces the corner by the taut way between its neighbours round the obstacles that stand between them: all of
    /// them lie on the corner's side of the way (the way round passes them on that side), so the taut way is the
    /// corner's side of the convex hull of the two neighbours and those obstacles' outline corners. When a leg of it
    /// meets a further obstacle, that one joins and the hull is taken again. The corner stays when no way found is
    /// clear and shorter (obstacles that touch, a corner of the ground).
    /// </summary>
    private bool TryWrap(Vector3 from, Vector3 corner, Vector3 to, bool left)
    {
        var a = Flat(from);
        var b = Flat(to);
        float before = Vector2.Distance(a, Flat(corner)) + Vector2.Distance(Flat(corner), b);
        // Left turn at the corner: the corner, and the obstacles, lie right of the way from a to b.
        float side = left ? -1f : 1f;
        for (int attempt = 0; attempt < MaxHullAttempts; attempt++)
        {
            int count = HullChain(a, b, side);
            if (count < 0) return false;
            int known = blockers.Count;
            var previous = a;
            for (int k = 0; k <= count; k++)
            {
                var point = k < count ? chain[k] : b;
                if (!grid.LineOfSight(previous.X, previous.Y, point.X, point.Y))
                {
                    if (!obstacles.Blockers(previous, point, extra)) return false;
                    foreach (int f in extra)
                        if (!blockers.Contains(f)) blockers.Add(f);
                }
                previous = point;
            }
            if (blockers.Count > known) continue;
            float length = 0f;
            previous = a;
            for (int k = 0; k <= count; k++)
            {
                var point = k < count ? chain[k] : b;
                length += Vector2.Distance(previous, point);
                previous = point;
            }
            if (length >= before - 1e-4f) return false;
            for (int k = 0; k < count; k++)
            {
                tightened.Add(new Vector3(chain[k].X, grid.HeightAt(chain[k].X, chain[k].Y, corner.Y), chain[k].Y));
            }
            return true;
        }
        return false;
    }

    private const int MaxHullAttempts = 4;

    /// <summary>
    /// Writes into <see cref="chain"/> the corners of the convex hull of the blockers' outline corners on the given
    /// side of the line from <paramref name="a"/> to <paramref name="b"/> (with a and b), in order from a to b, without
    /// a and b; returns how many, or -1 when there are too many to hold.
    /// </summary>
    private int HullChain(Vector2 a, Vector2 b, float side)
    {
        var way = b - a;
        int n = 0;
        foreach (int f in blockers)
        {
            obstacles[f].Outline(outline);
            foreach (var corner in outline)
            {
                if (Cross(way, corner - a) * side <= 0f) continue;
                if (n == hullPoints.Length) return -1;
                hullPoints[n++] = corner;
            }
        }
        // Monotone chain along the way: sorted by how far along it each point lies, each kept while the turn there
        // bends back toward the line, which leaves the side's hull from a to b.
        var along = hullKeys.AsSpan(0, n);
        for (int i = 0; i < n; i++) along[i] = Vector2.Dot(hullPoints[i] - a, way);
        along.Sort(hullPoints.AsSpan(0, n));
        int count = 0;
        for (int i = 0; i <= n; i++)
        {
            var point = i < n ? hullPoints[i] : b;
            while (count > 0 && Cross(chain[count - 1] - (count > 1 ? chain[count - 2] : a), point - chain[count - 1]) * side >= 0f) count--;
            chain[count++] = point;
        }
        // The last one kept is b itself.
        return count - 1;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Positive for a left turn at <paramref name="at"/> seen from above (x right, z up), negative for a right one.</summary>
    private static float Turn(Vector3 from, Vector3 at, Vector3 to) => Cross(Flat(at) - Flat(from), Flat(to) - Flat(at));
}
