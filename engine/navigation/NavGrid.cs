using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// The walkable surface as a raster of square cells seen from above: a cell is walkable when a surface covers it
/// and no obstacle footprint (grown by the agent radius) does. A border of blocked cells surrounds the raster so
/// that neighbour look-ups never leave the arrays.
/// </summary>
internal sealed class NavGrid
{
    private ushort[] blockers = [];
    private byte[] covered = [];
    private int[] queue = [];
    private bool regionsDirty = true;
    private int coveredCells;
    private readonly ScanStopBits stopBits = new();

    public float CellSize { get; private set; } = 0.5f;

    /// <summary>World x and z of the low corner of padded cell 0.</summary>
    public float OriginX { get; private set; }
    public float OriginZ { get; private set; }

    /// <summary>Cells per padded row; interior cells run from 1 to <see cref="Width"/> and 1 to <see cref="Depth"/>.</summary>
    public int Stride { get; private set; }
    public int Width { get; private set; }
    public int Depth { get; private set; }

    public byte[] Walkable { get; private set; } = [];

    /// <summary>
    /// Where a straight scan has to stop, as bits, one set per direction: row by row (bit x + 64 of row z) for
    /// +x and -x, column by column (bit z + 64 of column x) for +z and -z. A cell stops a scan when it is blocked
    /// or has a forced neighbour for that direction (a side cell that is open while the one behind it is blocked).
    /// Lines are padded by a word on both ends, so that searches read 64 cells at a time without bounds tests.
    /// </summary>
    public ulong[] StopsPlusX { get; private set; } = [];
    public ulong[] StopsMinusX { get; private set; } = [];
    public ulong[] StopsPlusZ { get; private set; } = [];
    public ulong[] StopsMinusZ { get; private set; } = [];
    public int RowWords { get; private set; }
    public int ColumnWords { get; private set; }
    public float[] Height { get; private set; } = [];
    public int[] Region { get; private set; } = [];

    public int CellCount => Walkable.Length;

    public bool IsEmpty => Walkable.Length == 0;

    /// <summary>Whether surfaces cover every cell, so that the ground's edge is its outer border alone.</summary>
    public bool FullyCovered => !IsEmpty && coveredCells == Width * Depth;

    /// <summary>Bumped whenever any cell changes, so that paths can be checked again.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped when the raster is laid out again or a surface covers cells; obstacles leave it alone.</summary>
    public int SurfaceVersion { get; private set; }

    public void Reset(float minX, float minZ, float maxX, float maxZ, float cellSize)
    {
        CellSize = cellSize;
        Width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize));
        Stride = Width + 2;
        OriginX = minX - cellSize;
        OriginZ = minZ - cellSize;
        int n = Stride * (Depth + 2);
        // A scene that loads again (or a surface rebuilt in place) keeps its size: its arrays, megabytes on a town's
        // ground, are cleared rather than made again, which spared every such load a full collection.
        Walkable = Cleared(Walkable, n);
        RowWords = ((Stride + 63) >> 6) + 2;
        ColumnWords = ((Depth + 2 + 63) >> 6) + 2;
        StopsPlusX = AllStops(StopsPlusX, RowWords * (Depth + 2));
        StopsMinusX = AllStops(StopsMinusX, RowWords * (Depth + 2));
        StopsPlusZ = AllStops(StopsPlusZ, ColumnWords * Stride);
        StopsMinusZ = AllStops(StopsMinusZ, ColumnWords * Stride);
        Height = Cleared(Height, n);
        Region = Cleared(Region, n);
        blockers = Cleared(blockers, n);
        covered = Cleared(covered, n);
        // The region queue is written before it is read.
        if (queue.Length != n) queue = new int[n];
        coveredCells = 0;
        regionsDirty = true;
        Version++;
        SurfaceVersion++;
    }

    public void Clear()
    {
        Walkable = [];
        StopsPlusX = [];
        StopsMinusX = [];
        StopsPlusZ = [];
        StopsMinusZ = [];
        Height = [];
        Region = [];
        blockers = [];
        covered = [];
        queue = [];
        coveredCells = 0;
        Version++;
        SurfaceVersion++;
    }

    public int X(int cell) => cell % Stride;

    public int Z(int cell) => cell / Stride;

    /// <summary>The interior cell under the point, or -1 outside the raster.</summary>
    public int CellAt(float x, float z)
    {
        if (IsEmpty) return -1;
        float gx = (x - OriginX) / CellSize, gz = (z - OriginZ) / CellSize;
        if (!(gx >= 1f && gz >= 1f)) return -1;
        int px = (int)gx, pz = (int)gz;
        if (px > Width || pz > Depth) return -1;
        return pz * Stride + px;
    }

    public Vector3 Center(int cell) => new(OriginX + (X(cell) + 0.5f) * CellSize, Height[cell], OriginZ + (Z(cell) + 0.5f) * CellSize);

    /// <summary>The point of the cell's square nearest to (x, z), at the cell's height.</summary>
    public Vector3 NearestIn(int cell, float x, float z)
    {
        float x0 = OriginX + X(cell) * CellSize, z0 = OriginZ + Z(cell) * CellSize;
        return new Vector3(Math.Clamp(x, x0, x0 + CellSize), Height[cell], Math.Clamp(z, z0, z0 + CellSize));
    }

    public bool IsWalkable(int cell) => cell >= 0 && Walkable[cell] != 0;

    /// <summary>The ground's height at a point: its cell's surface height, or <paramref name="fallback"/> off the ground.</summary>
    public float HeightAt(float x, float z, float fallback)
    {
        int cell = CellAt(x, z);
        return IsCovered(cell) ? Height[cell] : fallback;
    }

    /// <summary>Whether a surface covers the cell, whether or not an obstacle blocks it.</summary>
    public bool IsCovered(int cell) => cell >= 0 && covered[cell] != 0;

    // ---- rasterising --------------------------------------------------------------------------

    /// <summary>
    /// Marks the cells whose centres lie inside the rectangle as covered by a surface at height <paramref name="y"/>.
    /// The scan stops are worked out once every surface is down (<see cref="RefreshAllStops"/>): a town's grounds
    /// overlap, and working them out after each one went over the same cells several times.
    /// </summary>
    public void Cover(Vector2 center, Vector2 right, Vector2 forward, Vector2 half, float y)
    {
        float reachX = MathF.Abs(right.X) * half.X + MathF.Abs(forward.X) * half.Y;
        float reachZ = MathF.Abs(right.Y) * half.X + MathF.Abs(forward.Y) * half.Y;
        CellsNear(center, reachX, reachZ, out int x0, out int x1, out int z0, out int z1);
        // Each row's covered cells are one run: both tests are monotone in the column (every step of their arithmetic
        // is), so the run's ends are found with the tests themselves and the cells between are covered alike. Writing a
        // run at once was most of laying a town's ground. A value that is not finite would break that, so such a
        // rectangle is tested cell by cell.
        bool byRuns = float.IsFinite(center.X) && float.IsFinite(center.Y) && float.IsFinite(right.X) && float.IsFinite(right.Y)
            && float.IsFinite(forward.X) && float.IsFinite(forward.Y) && float.IsFinite(half.X) && float.IsFinite(half.Y);
        for (int row = z0; row <= z1; row++)
        {
            // The cell centre's offset from the rectangle's in the same arithmetic as CellCenter2, so a cell on an edge is
            // in or out as it is for every other use of its centre; the row's share of each projection is taken once.
            float dz = OriginZ + (row + 0.5f) * CellSize - center.Y;
            float alongRight = dz * right.Y, alongForward = dz * forward.Y;
            if (!byRuns)
            {
                for (int col = x0; col <= x1; col++)
                    if (Inside(col)) CoverRun(row * Stride + col, 1, y);
                continue;
            }
            int first = x0, last = x1;
            while (first <= last && !Inside(first)) first++;
            while (last >= first && !Inside(last)) last--;
            if (first <= last) CoverRun(row * Stride + first, last - first + 1, y);

            bool Inside(int col)
            {
                float dx = OriginX + (col + 0.5f) * CellSize - center.X;
                return !(MathF.Abs(dx * right.X + alongRight) > half.X || MathF.Abs(dx * forward.X + alongForward) > half.Y);
            }
        }
        SurfaceVersion++;
        Changed();
    }

    private void CoverRun(int start, int length, float y)
    {
        var run = covered.AsSpan(start, length);
        coveredCells += run.Count((byte)0);
        run.Fill(1);
        Height.AsSpan(start, length).Fill(y);
        RefreshRun(start, length);
    }

    /// <summary>
    /// <see cref="Refresh(int)"/> for a run of cells. With nothing blocking them (a ground laid before any obstacle is
    /// carved), each is walkable exactly when covered, so the run is copied at once instead of looked at cell by cell.
    /// </summary>
    private void RefreshRun(int start, int length)
    {
        if (!blockers.AsSpan(start, length).ContainsAnyExcept((ushort)0)) covered.AsSpan(start, length).CopyTo(Walkable.AsSpan(start, length));
        else for (int cell = start; cell < start + length; cell++) Refresh(cell);
    }

    /// <summary>Works out every interior cell's scan stops, a word at a time (a town's ground after its surfaces are down).</summary>
    public void RefreshAllStops() => stopBits.RefreshAll(this);

    /// <summary>Adds (<paramref name="delta"/> 1) or removes (-1) one obstacle's footprint.</summary>
    public void Carve(in Footprint f, int delta)
    {
        float reachX = f.Round ? f.Reach : MathF.Abs(f.Right.X) * f.Half.X + MathF.Abs(f.Forward.X) * f.Half.Y + f.Reach;
        float reachZ = f.Round ? f.Reach : MathF.Abs(f.Right.Y) * f.Half.X + MathF.Abs(f.Forward.Y) * f.Half.Y + f.Reach;
        CellsNear(f.Center, reachX, reachZ, out int x0, out int x1, out int z0, out int z1);
        for (int row = z0; row <= z1; row++)
            for (int col = x0; col <= x1; col++)
            {
                int cell = row * Stride + col;
                if (!f.Covers(CellCenter2(cell))) continue;
                blockers[cell] = (ushort)Math.Max(0, blockers[cell] + delta);
                Refresh(cell);
            }
        RefreshStops(x0 - 1, x1 + 1, z0 - 1, z1 + 1);
        Changed();
    }

    private Vector2 CellCenter2(int cell) => new(OriginX + (X(cell) + 0.5f) * CellSize, OriginZ + (Z(cell) + 0.5f) * CellSize);

    private void CellsNear(Vector2 center, float reachX, float reachZ, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Math.Max(1, (int)MathF.Floor((center.X - reachX - OriginX) / CellSize));
        x1 = Math.Min(Width, (int)MathF.Floor((center.X + reachX - OriginX) / CellSize));
        z0 = Math.Max(1, (int)MathF.Floor((center.Y - reachZ - OriginZ) / CellSize));
        z1 = Math.Min(Depth, (int)MathF.Floor((center.Y + reachZ - OriginZ) / CellSize));
    }

    private void Changed()
    {
        Version++;
        regionsDirty = true;
    }

    private void Refresh(int cell) => Walkable[cell] = (byte)(covered[cell] != 0 && blockers[cell] == 0 ? 1 : 0);

    private static T[] Cleared<T>(T[] old, int length)
    {
        if (old.Length != length) return new T[length];
        Array.Clear(old);
        return old;
    }

    private static ulong[] AllStops(ulong[] old, int words)
    {
        var bits = old.Length == words ? old : new ulong[words];
        Array.Fill(bits, ~0UL);
        return bits;
    }

    /// <summary>
    /// Recomputes the scan stops of the interior cells in the block (and so of the cells around a change), cell by cell:
    /// a cell stops a scan when it is blocked, or when a walkable side neighbour has its diagonal ahead blocked (a
    /// corner to turn round). A whole ground is worked out a word at a time instead (<see cref="ScanStopBits"/>).
    /// </summary>
    private void RefreshStops(int x0, int x1, int z0, int z1)
    {
        x0 = Math.Max(1, x0);
        z0 = Math.Max(1, z0);
        x1 = Math.Min(Width, x1);
        z1 = Math.Min(Depth, z1);
        var w = Walkable;
        int s = Stride;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int c = z * s + x;
                bool blocked = w[c] == 0;
                bool below = w[c - s] != 0, above = w[c + s] != 0, left = w[c - 1] != 0, right = w[c + 1] != 0;
                SetBit(StopsPlusX, z * RowWords, x + 64, blocked || (below && w[c - 1 - s] == 0) || (above && w[c - 1 + s] == 0));
                SetBit(StopsMinusX, z * RowWords, x + 64, blocked || (below && w[c + 1 - s] == 0) || (above && w[c + 1 + s] == 0));
                SetBit(StopsPlusZ, x * ColumnWords, z + 64, blocked || (left && w[c - 1 - s] == 0) || (right && w[c + 1 - s] == 0));
                SetBit(StopsMinusZ, x * ColumnWords, z + 64, blocked || (left && w[c - 1 + s] == 0) || (right && w[c + 1 + s] == 0));
            }
    }

    private static void SetBit(ulong[] bits, int lineStart, int bit, bool value)
    {
        ref ulong word = ref bits[lineStart + (bit >> 6)];
        ulong mask = 1UL << (bit & 63);
        word = value ? word | mask : word & ~mask;
    }

    // ---- queries ------------------------------------------------------------------------------

    /// <summary>Labels the connected walkable areas (on demand, after changes).</summary>
    public void EnsureRegions()
    {
        if (!regionsDirty) return;
        regionsDirty = false;
        var region = Region;
        var walk = Walkable;
        Array.Fill(region, 0);
        int label = 0;
        for (int start = 0; start < walk.Length; start++)
        {
            if (walk[start] == 0 || region[start] != 0) continue;
            label++;
            int head = 0, tail = 0;
            queue[tail++] = start;
            region[start] = label;
            while (head < tail)
            {
                int c = queue[head++];
                Span<int> next = [c - 1, c + 1, c - Stride, c + Stride];
                foreach (int n in next)
                {
                    if (walk[n] == 0 || region[n] != 0) continue;
                    region[n] = label;
                    queue[tail++] = n;
                }
            }
        }
    }

    /// <summary>
    /// The walkable cell nearest to (x, z) within <paramref name="maxDistance"/> (measured to the cell's square),
    /// restricted to one region when <paramref name="region"/> is positive; -1 when there is none.
    /// </summary>
    public int Nearest(float x, float z, float maxDistance, int region)
    {
        if (IsEmpty) return -1;
        if (region > 0) EnsureRegions();
        int cx = Math.Clamp((int)MathF.Floor((x - OriginX) / CellSize), 1, Width);
        int cz = Math.Clamp((int)MathF.Floor((z - OriginZ) / CellSize), 1, Depth);
        // Distance from the point to the square of its (clamped) cell: zero inside the raster.
        float outsideX = MathF.Max(0f, MathF.Max(OriginX + cx * CellSize - x, x - (OriginX + (cx + 1) * CellSize)));
        float outsideZ = MathF.Max(0f, MathF.Max(OriginZ + cz * CellSize - z, z - (OriginZ + (cz + 1) * CellSize)));
        float bestD2 = maxDistance * maxDistance;
        int best = -1;
        int maxRing = Math.Max(Width, Depth);
        for (int r = 0; r <= maxRing; r++)
        {
            float gap = MathF.Max(0f, (r - 1) * CellSize) + MathF.Min(outsideX, outsideZ);
            if (gap * gap > bestD2) break;
            for (int dz = -r; dz <= r; dz++)
            {
                int row = cz + dz;
                if (row < 1 || row > Depth) continue;
                int step = dz == -r || dz == r || r == 0 ? 1 : 2 * r;
                for (int dx = -r; dx <= r; dx += step)
                {
                    int col = cx + dx;
                    if (col < 1 || col > Width) continue;
                    int cell = row * Stride + col;
                    if (Walkable[cell] == 0 || (region > 0 && Region[cell] != region)) continue;
                    var p = NearestIn(cell, x, z);
                    float d2 = (p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z);
                    if (d2 > bestD2 || (d2 == bestD2 && best >= 0 && cell > best)) continue;
                    bestD2 = d2;
                    best = cell;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Whether the straight line between the points crosses walkable cells only (the first point's own cell is
    /// not tested, so a walker standing on a blocked cell may leave it). Passing exactly through a cell corner
    /// needs both side cells open.
    /// </summary>
    public bool LineOfSight(float ax, float az, float bx, float bz)
    {
        var open = new WalkableCells(Walkable);
        return Trace(ax, az, bx, bz, ref open);
    }

    /// <summary>Which cells a traced line may cross.</summary>
    public interface ICellTest
    {
        bool Open(int cell);
    }

    private readonly struct WalkableCells(byte[] walk) : ICellTest
    {
        public bool Open(int cell) => walk[cell] != 0;
    }

    /// <summary>
    /// Whether the straight line between the points crosses only cells that <paramref name="test"/> opens (the first
    /// point's own cell is not tested). Passing exactly through a cell corner needs both side cells open.
    /// </summary>
    public bool Trace<T>(float ax, float az, float bx, float bz, ref T test) where T : struct, ICellTest
    {
        if (IsEmpty) return true;
        float gx0 = (ax - OriginX) / CellSize, gz0 = (az - OriginZ) / CellSize;
        float gx1 = (bx - OriginX) / CellSize, gz1 = (bz - OriginZ) / CellSize;
        if (!(gx0 >= 0f && gz0 >= 0f && gx1 >= 0f && gz1 >= 0f)) return false;
        int ix = (int)gx0, iz = (int)gz0, endX = (int)gx1, endZ = (int)gz1;
        if (ix < 1 || iz < 1 || ix > Width || iz > Depth || endX >= Stride || endZ > Depth + 1) return false;
        float dx = gx1 - gx0, dz = gz1 - gz0;
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        float tDeltaX = dx == 0 ? float.PositiveInfinity : MathF.Abs(1f / dx);
        float tDeltaZ = dz == 0 ? float.PositiveInfinity : MathF.Abs(1f / dz);
        float tMaxX = dx == 0 ? float.PositiveInfinity : (stepX > 0 ? ix + 1 - gx0 : gx0 - ix) * tDeltaX;
        float tMaxZ = dz == 0 ? float.PositiveInfinity : (stepZ > 0 ? iz + 1 - gz0 : gz0 - iz) * tDeltaZ;
        int stride = Stride;
        int budget = Math.Abs(endX - ix) + Math.Abs(endZ - iz) + 2;
        while ((ix != endX || iz != endZ) && budget-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                if (!test.Open(iz * stride + ix + stepX) || !test.Open((iz + stepZ) * stride + ix)) return false;
                ix += stepX;
                iz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                budget--;
            }
            else if (tMaxX < tMaxZ)
            {
                ix += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                iz += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!test.Open(iz * stride + ix)) return false;
        }
        return true;
    }
}
