using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// Shortest ways among the grown obstacles at any angle: A* with straight-line costs over the outline corners of the
/// footprints (a shortest way among convex shapes bends only at their corners), from the start to the goal. The grid
/// search's eight directions cost diagonals and near-diagonals unlike their length, so it could choose the wrong side
/// of an obstacle, which no pulling tight afterwards mends.
/// A corner's links to the corners it sees (only those a shortest way could follow: the line touches both outlines
/// from outside) are found the first time a search reaches it and kept until an obstacle they could pass changes;
/// the start's and the goal's links are tried only when the search gets to them. Every leg is checked against the
/// raster and the footprints, so a way found here is walkable; where none is found the caller falls back to the grid
/// search.
/// Its buffers are reused, so a search allocates nothing once they have grown and the links are known.
/// </summary>
internal sealed class CornerGraph
{
    private const int PerFootprint = Footprint.OutlineCorners;
    private const int Start = -1;
    private const int LinksPerCorner = 16;
    private const int MaxFollowed = 8;
    // The outline's farthest corner lies on the area's edge: a hair more keeps it inside in float arithmetic.
    private const float AreaMargin = 1e-2f;

    private ObstacleIndex obstacles = null!;
    private NavGrid grid = null!;
    private int builtVersion = -1;
    private int builtSurfaces = -1;
    private int footprintCount;
    private int cornerCount;

    // Per corner, PerFootprint of them a footprint, in outline order.
    private Vector2[] position = [];
    private bool[] free = [];
    private int[] linkStart = [];
    private int[] linkCount = [];
    private bool[] linked = [];
    // Per footprint: the middle of its outline and the distance from there to its corners.
    private Vector2[] middle = [];
    private float[] spread = [];
    private float[] startBound = [];
    // The footprints as the corners were taken from them, and which of them the last change moved.
    private Footprint[] known = [];
    private int[] followedStamp = [];
    private int followStamp;
    private readonly int[] followed = new int[MaxFollowed];
    private readonly Vector2[] areaCentre = new Vector2[MaxFollowed * 2];
    private readonly float[] areaRadius = new float[MaxFollowed * 2];

    private int[] links = new int[1024];
    private float[] linkLength = new float[1024];
    private int linkFill;

    // Search state, by stamp so that nothing is cleared between searches.
    private int[] seenStamp = [];
    private int[] closedStamp = [];
    private float[] cost = [];
    private int[] parent = [];
    private int stamp;

    // Open entries: (corner, parent, cost so far, whether the leg still needs its line-of-sight look); the goal is cornerCount.
    private int[] entryCorner = new int[256];
    private int[] entryParent = new int[256];
    private float[] entryCost = new float[256];
    private bool[] entryUnchecked = new bool[256];
    private int entryFill;
    private readonly KeyedHeap frontier = new(256);

    private readonly List<int> reversed = new(32);

    /// <summary>
    /// Takes the obstacles as they stand. When a few footprints have moved or been added (and the ground is the same),
    /// only the corners whose links could pass through the ground those footprints left or took learn theirs again;
    /// otherwise every link is forgotten.
    /// </summary>
    public void Refresh(NavGrid navGrid, ObstacleIndex index)
    {
        grid = navGrid;
        obstacles = index;
        if (builtVersion == navGrid.Version) return;
        builtVersion = navGrid.Version;
        if (navGrid.SurfaceVersion == builtSurfaces && Follow(index)) return;
        builtSurfaces = navGrid.SurfaceVersion;
        Rebuild(index);
    }

    private void Rebuild(ObstacleIndex index)
    {
        footprintCount = index.Count;
        cornerCount = footprintCount * PerFootprint;
        // Some room to spare, so that an obstacle or two added later can be followed.
        if (position.Length < cornerCount)
        {
            int size = Math.Max(cornerCount + 8 * PerFootprint, position.Length * 2);
            position = new Vector2[size];
            free = new bool[size];
            linkStart = new int[size];
            linkCount = new int[size];
            linked = new bool[size];
            seenStamp = new int[size + 1];
            closedStamp = new int[size + 1];
            cost = new float[size + 1];
            parent = new int[size + 1];
            stamp = 0;
        }
        if (middle.Length < footprintCount + 8)
        {
            int size = Math.Max(footprintCount + 8, middle.Length * 2);
            middle = new Vector2[size];
            spread = new float[size];
            startBound = new float[size];
            known = new Footprint[size];
            followedStamp = new int[size];
        }
        linkFill = 0;
        // Room for the links the corners will find, so that learning them seldom grows the arrays mid-game.
        if (links.Length < cornerCount * LinksPerCorner)
        {
            links = new int[cornerCount * LinksPerCorner];
            linkLength = new float[links.Length];
        }
        // And for the open entries of a search that meets most corners, as one that finds no way does.
        if (entryCorner.Length < cornerCount * 3)
        {
            int size = cornerCount * 3;
            entryCorner = new int[size];
            entryParent = new int[size];
            entryCost = new float[size];
            entryUnchecked = new bool[size];
            frontier.Reserve(size);
        }
        reversed.EnsureCapacity(Math.Min(cornerCount, 256));
        for (int f = 0; f < footprintCount; f++) Place(index, f);
    }

    /// <summary>Takes footprint <paramref name="f"/>'s outline as its corners, none of them linked yet.</summary>
    private void Place(ObstacleIndex index, int f)
    {
        known[f] = index[f];
        var outline = position.AsSpan(f * PerFootprint, PerFootprint);
        index[f].Outline(outline);
        var centre = Vector2.Zero;
        foreach (var corner in outline) centre += corner;
        centre /= PerFootprint;
        float reach = 0f;
        foreach (var corner in outline) reach = MathF.Max(reach, Vector2.Distance(centre, corner));
        middle[f] = centre;
        spread[f] = reach;
        for (int k = 0; k < PerFootprint; k++)
        {
            int c = f * PerFootprint + k;
            // A corner inside another footprint or off the ground is no place to turn.
            free[c] = index.IsClear(outline[k].X, outline[k].Y);
            linked[c] = false;
        }
    }

    /// <summary>
    /// Follows a few footprints that moved or were added: a corner's links run within its two cones (see
    /// <see cref="Link"/>), so one whose cones miss every area a changed footprint left or took keeps them. False when
    /// too much changed, or footprints went, and everything is taken afresh.
    /// </summary>
    private bool Follow(ObstacleIndex index)
    {
        int count = index.Count;
        if (count < footprintCount || count > known.Length || count * PerFootprint > position.Length) return false;
        // Links forgotten stay in the pool until everything is taken afresh.
        if (linkFill > links.Length - links.Length / 4) return false;
        int changed = 0;
        followStamp++;
        for (int f = 0; f < count; f++)
        {
            if (f < footprintCount && index[f].Equals(known[f])) continue;
            if (changed == MaxFollowed) return false;
            followed[changed++] = f;
            followedStamp[f] = followStamp;
        }
        int areas = 0;
        for (int i = 0; i < changed; i++)
        {
            int f = followed[i];
            if (f >= footprintCount) continue;
            areaCentre[areas] = middle[f];
            areaRadius[areas++] = spread[f] + AreaMargin;
        }
        footprintCount = count;
        cornerCount = count * PerFootprint;
        for (int i = 0; i < changed; i++)
        {
            Place(index, followed[i]);
            areaCentre[areas] = middle[followed[i]];
            areaRadius[areas++] = spread[followed[i]] + AreaMargin;
        }
        for (int c = 0; c < cornerCount; c++)
        {
            if (followedStamp[c / PerFootprint] == followStamp) continue;
            var at = position[c];
            Vector2 arriving = default, leaving = default;
            if (linked[c]) Turning(c, out arriving, out leaving);
            for (int a = 0; a < areas; a++)
            {
                // A corner a changed footprint covers now, or covered before, may have become free or ceased to be.
                if (Vector2.DistanceSquared(at, areaCentre[a]) <= areaRadius[a] * areaRadius[a]) free[c] = index.IsClear(at.X, at.Y);
                if (linked[c] && MeetsCones(at, arriving, leaving, areaCentre[a], areaRadius[a])) linked[c] = false;
            }
        }
        return true;
    }

    /// <summary>
    /// Writes the shortest way from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>
    /// (both ends included); false, leaving the path as it was, when the corners give none.
    /// </summary>
    public bool Find(Vector3 from, Vector3 to, NavMeshPath path)
    {
        var a = Flat(from);
        var b = Flat(to);
        if (cornerCount == 0) return false;
        NextStamp();
        entryFill = 0;
        frontier.Clear();
        int goal = cornerCount;
        // The raster may block the cells a straight line crosses while it passes clear of every footprint.
        float direct = Vector2.Distance(a, b);
        Push(goal, Start, direct, direct, unchecked_: true);
        // The corners the start might see along a line touching their outline go in by bands of how long a way through
        // them could be at best, so that the far ones, which a search seldom reaches, cost nothing; whether the start
        // does see a corner is looked at when the search gets there.
        float farthest = 0f;
        for (int f = 0; f < footprintCount; f++)
        {
            float least = Vector2.Distance(a, middle[f]) + Vector2.Distance(middle[f], b) - 2f * spread[f];
            startBound[f] = least;
            // And at worst: the last band has to reach past it.
            farthest = MathF.Max(farthest, least + 4f * spread[f]);
        }
        float detour = direct * 0.05f + 1f;
        float band = float.NegativeInfinity, limit = direct + detour;
        PushStartBand(a, b, band, limit);
        while (true)
        {
            while (band < farthest && (frontier.Count == 0 || frontier.TopKey >= limit))
            {
                band = limit;
                detour *= 2f;
                limit = direct + detour;
                PushStartBand(a, b, band, limit);
            }
            if (frontier.Count == 0) break;
            int e = frontier.Pop();
            int corner = entryCorner[e], from_ = entryParent[e];
            float g = entryCost[e];
            if (closedStamp[corner] == stamp) continue;
            var p = from_ == Start ? a : position[from_];
            var at = corner == goal ? b : position[corner];
            if (entryUnchecked[e] && !obstacles.LineOfSight(p.X, p.Y, at.X, at.Y)) continue;
            closedStamp[corner] = stamp;
            parent[corner] = from_;
            if (corner == goal)
            {
                Write(from, to, path);
                return true;
            }
            Expand(corner, p, from_ == Start && InsideOutline(corner / PerFootprint, a), g, b);
        }
        return false;
    }

    /// <summary>
    /// Pushes the start's links to the corners whose way to the goal through them could be as short as
    /// [<paramref name="low"/>, <paramref name="high"/>) at best.
    /// </summary>
    private void PushStartBand(Vector2 a, Vector2 b, float low, float high)
    {
        for (int f = 0; f < footprintCount; f++)
        {
            if (startBound[f] >= high) continue;
            bool inside = InsideOutline(f, a);
            int first = f * PerFootprint;
            for (int k = 0; k < PerFootprint; k++)
            {
                int c = first + k;
                if (!free[c]) continue;
                float g = Vector2.Distance(a, position[c]);
                float key = g + Vector2.Distance(position[c], b);
                if (key < low || key >= high || (!inside && !Touches(a, c))) continue;
                Push(c, Start, g, key, unchecked_: true);
            }
        }
    }

    /// <summary>Pushes the corner's links that go on taut from the way it was reached, and the goal when it may be seen.</summary>
    private void Expand(int corner, Vector2 cameFrom, bool fromInside, float g, Vector2 goalAt)
    {
        var at = position[corner];
        int f = corner / PerFootprint;
        // The way reached the corner along one side of its outline; a shortest way goes on bending round it. A start
        // inside the outline (a hair from the footprint) leaves it on no known side.
        float side = fromInside ? 0f : Cross(at - cameFrom, middle[f] - at);
        if (Touches(goalAt, corner) || InsideOutline(f, goalAt))
        {
            if (Cross(at - cameFrom, goalAt - at) * side >= -1e-6f)
                Push(cornerCount, corner, g + Vector2.Distance(at, goalAt), g + Vector2.Distance(at, goalAt), unchecked_: true);
        }
        if (!linked[corner]) Link(corner);
        int end = linkStart[corner] + linkCount[corner];
        for (int l = linkStart[corner]; l < end; l++)
        {
            int next = links[l];
            if (closedStamp[next] == stamp) continue;
            var there = position[next];
            if (Cross(at - cameFrom, there - at) * side < -1e-6f) continue;
            float through = g + linkLength[l];
            if (seenStamp[next] == stamp && through >= cost[next]) continue;
            seenStamp[next] = stamp;
            cost[next] = through;
            Push(next, corner, through, through + Vector2.Distance(there, goalAt), unchecked_: false);
        }
    }

    /// <summary>Finds the corners this one sees along a line that touches both outlines from outside.</summary>
    private void Link(int corner)
    {
        linked[corner] = true;
        linkStart[corner] = linkFill;
        var at = position[corner];
        int own = corner / PerFootprint;
        // A line that only touches the outline here runs within the outline's turn at the corner (the way from the
        // side before it to the side after it, 30 degrees) or its opposite: only footprints in those cones can hold
        // a link, which spares the look at most of them.
        Turning(corner, out var arriving, out var leaving);
        for (int f = 0; f < footprintCount; f++)
        {
            if (f != own && !MeetsCones(at, arriving, leaving, middle[f], spread[f])) continue;
            for (int k = 0; k < PerFootprint; k++)
            {
                int other = f * PerFootprint + k;
                if (!free[other] || other == corner) continue;
                if (f == own)
                {
                    // Round its own outline only to the corners beside it: the outline is convex.
                    if (other != Neighbour(corner, 1) && other != Neighbour(corner, -1)) continue;
                }
                else if (!Touches(at, other) || !Touches(position[other], corner)) continue;
                var there = position[other];
                if (!obstacles.LineOfSight(at.X, at.Y, there.X, there.Y)) continue;
                if (linkFill == links.Length)
                {
                    Array.Resize(ref links, linkFill * 2);
                    Array.Resize(ref linkLength, linkFill * 2);
                }
                links[linkFill] = other;
                linkLength[linkFill] = Vector2.Distance(at, there);
                linkFill++;
            }
        }
        linkCount[corner] = linkFill - linkStart[corner];
    }

    /// <summary>The directions of the outline's sides arriving at a corner and leaving it.</summary>
    private void Turning(int corner, out Vector2 arriving, out Vector2 leaving)
    {
        var at = position[corner];
        arriving = Vector2.Normalize(at - position[Neighbour(corner, -1)]);
        leaving = Vector2.Normalize(position[Neighbour(corner, 1)] - at);
    }

    /// <summary>Whether the circle meets the corner's turn or its opposite, the cones a line touching the outline there runs in.</summary>
    private static bool MeetsCones(Vector2 apex, Vector2 arriving, Vector2 leaving, Vector2 centre, float radius)
        => MeetsCone(apex, arriving, leaving, centre, radius) || MeetsCone(apex, -arriving, -leaving, centre, radius);

    /// <summary>Whether the disc reaches into the cone at <paramref name="apex"/> turning counter-clockwise from unit <paramref name="from"/> to unit <paramref name="to"/> (less than a half turn).</summary>
    private static bool MeetsCone(Vector2 apex, Vector2 from, Vector2 to, Vector2 centre, float radius)
    {
        var v = centre - apex;
        if (Cross(from, v) >= 0f && Cross(v, to) >= 0f) return true;
        return RayDistance(v, from) < radius || RayDistance(v, to) < radius;
    }

    /// <summary>The distance from the point <paramref name="v"/> (seen from the ray's start) to the ray along unit <paramref name="along"/>.</summary>
    private static float RayDistance(Vector2 v, Vector2 along) => Vector2.Dot(v, along) <= 0f ? v.Length() : MathF.Abs(Cross(along, v));

    private static int Neighbour(int corner, int step)
    {
        int f = corner / PerFootprint, k = corner - f * PerFootprint;
        return f * PerFootprint + (k + step + PerFootprint) % PerFootprint;
    }

    /// <summary>Whether the line from <paramref name="from"/> to the corner only touches the corner's outline there (both its neighbours on one side).</summary>
    private bool Touches(Vector2 from, int corner)
    {
        var way = position[corner] - from;
        float before = Cross(way, position[Neighbour(corner, -1)] - from);
        float after = Cross(way, position[Neighbour(corner, 1)] - from);
        return before * after >= 0f;
    }

    private bool InsideOutline(int f, Vector2 p)
    {
        if (Vector2.DistanceSquared(p, middle[f]) > spread[f] * spread[f]) return false;
        int first = f * PerFootprint;
        for (int k = 0; k < PerFootprint; k++)
        {
            var corner = position[first + k];
            var next = position[first + (k + 1) % PerFootprint];
            if (Cross(next - corner, p - corner) < 0f) return false;
        }
        return true;
    }

    private void Write(Vector3 from, Vector3 to, NavMeshPath path)
    {
        reversed.Clear();
        for (int c = parent[cornerCount]; c != Start; c = parent[c]) reversed.Add(c);
        path.Add(from);
        for (int i = reversed.Count - 1; i >= 0; i--)
        {
            var p = position[reversed[i]];
            path.Add(new Vector3(p.X, grid.HeightAt(p.X, p.Y, from.Y), p.Y));
        }
        path.Add(to);
    }

    private void NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seenStamp);
            Array.Clear(closedStamp);
            stamp = 1;
        }
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private void Push(int corner, int from, float g, float key, bool unchecked_)
    {
        if (entryFill == entryCorner.Length)
        {
            int size = entryFill * 2;
            Array.Resize(ref entryCorner, size);
            Array.Resize(ref entryParent, size);
            Array.Resize(ref entryCost, size);
            Array.Resize(ref entryUnchecked, size);
        }
        int e = entryFill++;
        entryCorner[e] = corner;
        entryParent[e] = from;
        entryCost[e] = g;
        entryUnchecked[e] = unchecked_;
        frontier.Push(e, key);
    }
}
