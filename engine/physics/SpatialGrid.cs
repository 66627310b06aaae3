namespace Aftermath.Engine;

/// <summary>
/// The broad phase: colliders filed under the square cells (seen from above) that their bounds cover. Cells share
/// a fixed table of buckets by hash, so a bucket may also hold colliders of other cells; queries test every
/// candidate anyway. Colliders spanning many cells (ground planes, bounds boxes) sit in one list that every query visits.
/// </summary>
/// <remarks>
/// A bucket is a chain of entries in one shared array, kept in filing order; removed entries go back to a free
/// chain. Moving colliders (carried, riding in a vehicle) keep reaching buckets they never used before, and the
/// shared array lets them do that without allocating: it only grows when more entries are in use at once than ever.
/// </remarks>
internal sealed class SpatialGrid(float cellSize)
{
    private const int LargeCellCount = 64;
    private const int BucketMask = (1 << 13) - 1;

    private struct Entry
    {
        public Collider? Collider;
        public int Next;
    }

    private readonly int[] head = NewChains();
    private readonly int[] tail = NewChains();
    private Entry[] entries = new Entry[256];
    private int used;
    private int free = -1;
    private readonly float inverseCell = 1f / cellSize;

    public float CellSize { get; } = cellSize;

    public List<Collider> Large { get; } = new();

    /// <summary>The block of cells that has ever held a collider; rays of unlimited length stop at its edge.</summary>
    public int MinX { get; private set; } = int.MaxValue;
    public int MinZ { get; private set; } = int.MaxValue;
    public int MaxX { get; private set; } = int.MinValue;
    public int MaxZ { get; private set; } = int.MinValue;

    public bool IsEmpty => MinX > MaxX;

    // Cells far outside any world are clamped: a collider 1e20 across would otherwise span more cells than an int counts,
    // and filing it would never end. Such a collider lands among the large ones, which queries visit anyway.
    private const float CellLimit = 1 << 24;

    public int CellOf(float coordinate)
    {
        float cell = MathF.Floor(coordinate * inverseCell);
        return float.IsNaN(cell) ? 0 : (int)Math.Clamp(cell, -CellLimit, CellLimit);
    }

    private static int[] NewChains()
    {
        var chains = new int[BucketMask + 1];
        Array.Fill(chains, -1);
        return chains;
    }

    private static int Bucket(int x, int z) => ((x * 73856093) ^ (z * 19349663)) & BucketMask;

    /// <summary>The first entry filed under the cell's bucket (a superset of the cell's own), or -1.</summary>
    public int First(int x, int z) => head[Bucket(x, z)];

    /// <summary>The entry after <paramref name="entry"/> in its bucket, or -1.</summary>
    public int Next(int entry) => entries[entry].Next;

    public Collider At(int entry) => entries[entry].Collider!;

    /// <summary>Makes room for <paramref name="count"/> entries in use at once.</summary>
    public void Reserve(int count)
    {
        if (entries.Length < count) Array.Resize(ref entries, Math.Max(count, entries.Length * 2));
    }

    /// <summary>Files the collider under the cells of its current bounds, moving it only when they changed.</summary>
    public void Place(Collider c)
    {
        ref readonly var shape = ref c.Shape;
        int minX = CellOf(shape.Min.X), minZ = CellOf(shape.Min.Z), maxX = CellOf(shape.Max.X), maxZ = CellOf(shape.Max.Z);
        bool finite = float.IsFinite(shape.Min.X + shape.Min.Z + shape.Max.X + shape.Max.Z);
        bool large = !finite || ((long)maxX - minX + 1) * ((long)maxZ - minZ + 1) > LargeCellCount;
        var old = c.gridRange;
        if (old.Placed && old.Large == large && (large || (old.MinX == minX && old.MinZ == minZ && old.MaxX == maxX && old.MaxZ == maxZ))) return;
        Remove(c);
        c.gridRange = new GridRange(minX, minZ, maxX, maxZ, large, true);
        if (large)
        {
            Large.Add(c);
            return;
        }
        MinX = Math.Min(MinX, minX);
        MinZ = Math.Min(MinZ, minZ);
        MaxX = Math.Max(MaxX, maxX);
        MaxZ = Math.Max(MaxZ, maxZ);
        for (int x = minX; x <= maxX; x++)
            for (int z = minZ; z <= maxZ; z++)
                Append(Bucket(x, z), c);
    }

    public void Remove(Collider c)
    {
        var r = c.gridRange;
        if (!r.Placed) return;
        c.gridRange = default;
        if (r.Large)
        {
            Large.Remove(c);
            return;
        }
        for (int x = r.MinX; x <= r.MaxX; x++)
            for (int z = r.MinZ; z <= r.MaxZ; z++)
                Unlink(Bucket(x, z), c);
    }

    private void Append(int bucket, Collider c)
    {
        int e;
        if (free >= 0)
        {
            e = free;
            free = entries[e].Next;
        }
        else
        {
            if (used == entries.Length) Array.Resize(ref entries, entries.Length * 2);
            e = used++;
        }
        entries[e] = new Entry { Collider = c, Next = -1 };
        if (head[bucket] < 0) head[bucket] = e;
        else entries[tail[bucket]].Next = e;
        tail[bucket] = e;
    }

    /// <summary>Takes the collider's first entry out of the bucket; two cells sharing a bucket file it twice.</summary>
    private void Unlink(int bucket, Collider c)
    {
        int previous = -1;
        for (int e = head[bucket]; e >= 0; previous = e, e = entries[e].Next)
        {
            if (!ReferenceEquals(entries[e].Collider, c)) continue;
            int next = entries[e].Next;
            if (previous < 0) head[bucket] = next;
            else entries[previous].Next = next;
            if (tail[bucket] == e) tail[bucket] = previous;
            entries[e] = new Entry { Collider = null, Next = free };
            free = e;
            return;
        }
    }

    /// <summary>Adds every collider filed near the box (and every large one) to <paramref name="output"/> once.</summary>
    public void Gather(float minX, float minZ, float maxX, float maxZ, int stamp, List<Collider> output)
    {
        for (int i = 0; i < Large.Count; i++) Visit(Large[i], stamp, output);
        if (IsEmpty) return;
        int x0 = Math.Max(CellOf(minX), MinX), z0 = Math.Max(CellOf(minZ), MinZ);
        int x1 = Math.Min(CellOf(maxX), MaxX), z1 = Math.Min(CellOf(maxZ), MaxZ);
        var all = entries;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                for (int e = head[Bucket(x, z)]; e >= 0; e = all[e].Next)
                    Visit(all[e].Collider!, stamp, output);
    }

    public static void Visit(Collider c, int stamp, List<Collider> output)
    {
        if (c.queryStamp == stamp) return;
        c.queryStamp = stamp;
        output.Add(c);
    }
}
