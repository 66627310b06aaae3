using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// The carved obstacles' grown footprints in square buckets, for the questions the raster answers only to a cell:
/// whether a point or a straight line is clear of every grown footprint. The raster blocks a cell whose centre a
/// footprint covers, so a line pulled tight round a footprint's corner crosses cells that are blocked though the
/// line itself is clear; where the raster says no, the footprints of the blocked cells decide. Rebuilt when the
/// raster changes; allocates only while its arrays grow.
/// </summary>
internal sealed class ObstacleIndex
{
    private const float BucketSize = 4f;

    private Footprint[] footprints = new Footprint[64];
    private int count;
    private int[] bucketStart = [0];
    private int[] entries = new int[256];
    private int[] bucketFill = [];
    private int[] testedStamp = new int[64];
    private int stamp;
    private float originX, originZ;
    private int columns, rows;
    private int builtVersion = -1;
    private NavGrid grid = null!;

    /// <summary>Indexes the carved obstacles' footprints again when the raster has changed since the last time.</summary>
    public void Refresh(NavGrid navGrid, List<NavMeshObstacle> obstacles)
    {
        grid = navGrid;
        if (builtVersion == navGrid.Version) return;
        builtVersion = navGrid.Version;
        count = 0;
        for (int i = 0; i < obstacles.Count; i++)
        {
            if (!obstacles[i].carved) continue;
            if (count == footprints.Length) Array.Resize(ref footprints, count * 2);
            footprints[count++] = obstacles[i].footprint;
        }
        if (testedStamp.Length < footprints.Length)
        {
            testedStamp = new int[footprints.Length];
            stamp = 0;
        }
        originX = navGrid.OriginX;
        originZ = navGrid.OriginZ;
        columns = Math.Max(1, (int)MathF.Ceiling((navGrid.Stride * navGrid.CellSize) / BucketSize));
        rows = Math.Max(1, (int)MathF.Ceiling(((navGrid.Depth + 2) * navGrid.CellSize) / BucketSize));
        int buckets = columns * rows;
        if (bucketStart.Length < buckets + 1) bucketStart = new int[buckets + 1];
        if (bucketFill.Length < buckets) bucketFill = new int[buckets];
        Array.Clear(bucketStart, 0, buckets + 1);
        // Two passes (count, then place) keep each bucket's entries side by side.
        for (int f = 0; f < count; f++)
        {
            Range(footprints[f], out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) bucketStart[z * columns + x + 1]++;
        }
        for (int b = 0; b < buckets; b++) bucketStart[b + 1] += bucketStart[b];
        if (entries.Length < bucketStart[buckets]) entries = new int[Math.Max(bucketStart[buckets], entries.Length * 2)];
        Array.Copy(bucketStart, bucketFill, buckets);
        for (int f = 0; f < count; f++)
        {
            Range(footprints[f], out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) entries[bucketFill[z * columns + x]++] = f;
        }
    }

    public ref readonly Footprint this[int index] => ref footprints[index];

    /// <summary>How many carved footprints there are.</summary>
    public int Count => count;

    /// <summary>The buckets a footprint's box reaches, a cell wider all round, so a cell's bucket knows every footprint that touches the cell.</summary>
    private void Range(in Footprint f, out int x0, out int x1, out int z0, out int z1)
    {
        float reachX = f.Reach + grid.CellSize, reachZ = f.Reach + grid.CellSize;
        if (!f.Round)
        {
            reachX += MathF.Abs(f.Right.X) * f.Half.X + MathF.Abs(f.Forward.X) * f.Half.Y;
            reachZ += MathF.Abs(f.Right.Y) * f.Half.X + MathF.Abs(f.Forward.Y) * f.Half.Y;
        }
        x0 = Column(f.Center.X - reachX);
        x1 = Column(f.Center.X + reachX);
        z0 = Row(f.Center.Y - reachZ);
        z1 = Row(f.Center.Y + reachZ);
    }

    private int Column(float x) => Math.Clamp((int)MathF.Floor((x - originX) / BucketSize), 0, columns - 1);

    private int Row(float z) => Math.Clamp((int)MathF.Floor((z - originZ) / BucketSize), 0, rows - 1);

    private int Bucket(float x, float z) => Row(z) * columns + Column(x);

    /// <summary>Whether a walker may stand at the point: on a walkable cell, or on a covered one that no grown footprint covers.</summary>
    public bool IsFree(float x, float z)
    {
        int cell = grid.CellAt(x, z);
        if (cell < 0) return false;
        return grid.Walkable[cell] != 0 || (grid.IsCovered(cell) && !InAnyFootprint(x, z));
    }

    /// <summary>Whether the point is on the ground and outside every grown footprint, whatever the raster says of its cell.</summary>
    public bool IsClear(float x, float z) => grid.IsCovered(grid.CellAt(x, z)) && !InAnyFootprint(x, z);

    private bool InAnyFootprint(float x, float z)
    {
        var p = new Vector2(x, z);
        int b = Bucket(x, z);
        for (int e = bucketStart[b]; e < bucketStart[b + 1]; e++)
            if (footprints[entries[e]].Covers(p)) return true;
        return false;
    }

    /// <summary>
    /// Moves a point that a grown footprint covers out to that footprint's edge, so a walker pressed against a rounded
    /// corner slides round it instead of sticking; false when it is still not free there.
    /// </summary>
    public bool TryPushOut(ref float x, ref float z)
    {
        var p = new Vector2(x, z);
        int b = Bucket(x, z);
        for (int e = bucketStart[b]; e < bucketStart[b + 1]; e++)
        {
            ref readonly var f = ref footprints[entries[e]];
            if (f.Covers(p)) p = f.PushOut(p);
        }
        if (!IsFree(p.X, p.Y)) return false;
        x = p.X;
        z = p.Y;
        return true;
    }

    /// <summary>
    /// Whether a walker may go straight between the points: the raster sees through, or the line stays on covered
    /// cells and clear of every grown footprint (the first point's cell is not tested, as for the raster).
    /// </summary>
    public bool LineOfSight(float ax, float az, float bx, float bz)
    {
        // One walk answers both: walkable cells open at once, as for the raster's own look.
        NextStamp();
        var test = new FootprintsOnLine(this, new Vector2(ax, az), new Vector2(bx, bz), null);
        return grid.Trace(ax, az, bx, bz, ref test);
    }

    /// <summary>
    /// Lists the footprints the straight line between the points enters (each once); false when the line also leaves
    /// the ground, which no way round an obstacle mends.
    /// </summary>
    public bool Blockers(Vector2 a, Vector2 b, List<int> found)
    {
        found.Clear();
        NextStamp();
        var test = new FootprintsOnLine(this, a, b, found);
        return grid.Trace(a.X, a.Y, b.X, b.Y, ref test);
    }

    // Each footprint is tested once per line: those tested already carry this line's stamp.
    private void NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(testedStamp);
            stamp = 1;
        }
    }

    /// <summary>
    /// Opens covered cells, and blocked ones whose footprints the line does not enter. With a list it opens every
    /// covered cell instead and notes the footprints the line enters.
    /// </summary>
    private readonly struct FootprintsOnLine(ObstacleIndex index, Vector2 a, Vector2 b, List<int>? found) : NavGrid.ICellTest
    {
        public bool Open(int cell)
        {
            var grid = index.grid;
            if (grid.Walkable[cell] != 0) return true;
            if (!grid.IsCovered(cell)) return false;
            var centre = grid.Center(cell);
            int bucket = index.Bucket(centre.X, centre.Z);
            for (int e = index.bucketStart[bucket]; e < index.bucketStart[bucket + 1]; e++)
            {
                int f = index.entries[e];
                if (index.testedStamp[f] == index.stamp) continue;
                index.testedStamp[f] = index.stamp;
                if (!index.footprints[f].Blocks(a, b)) continue;
                if (found is null) return false;
                found.Add(f);
            }
            return true;
        }
    }
}
