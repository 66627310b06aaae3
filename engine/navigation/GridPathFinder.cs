using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// Shortest paths on a <see cref="NavGrid"/>: jump-point search over the 8-connected cells (no cutting of blocked
/// corners), then string pulling by line of sight so that walkers head straight for the corners that matter.
/// Its buffers are reused, so a query allocates nothing once they have grown.
/// </summary>
internal sealed class GridPathFinder
{
    private const float Diagonal = 1.41421356f;

    private float[] g = [];
    private int[] parent = [];
    private int[] seen = [];
    private int[] closed = [];
    private int[] heapCell = new int[256];
    private float[] heapKey = new float[256];
    private int heapCount;
    private int stamp;
    private readonly List<int> jumps = new();
    private NavGrid grid = null!;
    private byte[] walk = [];
    private int stride;
    private int goal;
    private int goalX;
    private int goalZ;

    /// <summary>
    /// Fills <paramref name="path"/> with the corners from <paramref name="from"/> to <paramref name="to"/>.
    /// A goal off the surface or out of reach is replaced by the nearest reachable point (a partial path).
    /// </summary>
    public bool Find(NavGrid navGrid, Vector3 from, Vector3 to, NavMeshPath path)
    {
        path.Clear();
        grid = navGrid;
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
        else
        {
            Search(start, target);
            Smooth(begin, end, path);
        }
        path.status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    private void Prepare()
    {
        int n = grid.CellCount;
        if (g.Length != n)
        {
            g = new float[n];
            parent = new int[n];
            seen = new int[n];
            closed = new int[n];
            stamp = 0;
        }
        walk = grid.Walkable;
        stride = grid.Stride;
        stamp++;
        heapCount = 0;
    }

    private void Search(int start, int target)
    {
        Prepare();
        goal = target;
        goalX = target % stride;
        goalZ = target / stride;
        g[start] = 0f;
        parent[start] = -1;
        seen[start] = stamp;
        Push(start, Heuristic(start));
        while (heapCount > 0)
        {
            int cell = Pop();
            if (closed[cell] == stamp) continue;
            closed[cell] = stamp;
            if (cell == goal) break;
            Expand(cell);
        }
        jumps.Clear();
        if (closed[goal] != stamp)
        {
            jumps.Add(start);
            jumps.Add(goal);
            return;
        }
        for (int c = goal; c >= 0; c = parent[c]) jumps.Add(c);
        jumps.Reverse();
    }

    private void Expand(int cell)
    {
        int p = parent[cell];
        if (p < 0)
        {
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                    if ((dx != 0 || dz != 0) && CanStep(cell, dx, dz)) Consider(cell, dx, dz);
            return;
        }
        int dirX = Math.Sign(cell % stride - p % stride), dirZ = Math.Sign(cell / stride - p / stride);
        if (dirX != 0 && dirZ != 0)
        {
            bool alongZ = walk[cell + dirZ * stride] != 0, alongX = walk[cell + dirX] != 0;
            if (alongZ) Consider(cell, 0, dirZ);
            if (alongX) Consider(cell, dirX, 0);
            if (alongZ && alongX) Consider(cell, dirX, dirZ);
        }
        else if (dirX != 0)
        {
            bool next = walk[cell + dirX] != 0, up = walk[cell + stride] != 0, down = walk[cell - stride] != 0;
            if (next)
            {
                Consider(cell, dirX, 0);
                if (up) Consider(cell, dirX, 1);
                if (down) Consider(cell, dirX, -1);
            }
            if (up) Consider(cell, 0, 1);
            if (down) Consider(cell, 0, -1);
        }
        else
        {
            bool next = walk[cell + dirZ * stride] != 0, right = walk[cell + 1] != 0, left = walk[cell - 1] != 0;
            if (next)
            {
                Consider(cell, 0, dirZ);
                if (right) Consider(cell, 1, dirZ);
                if (left) Consider(cell, -1, dirZ);
            }
            if (right) Consider(cell, 1, 0);
            if (left) Consider(cell, -1, 0);
        }
    }

    private bool CanStep(int cell, int dx, int dz)
    {
        if (walk[cell + dx + dz * stride] == 0) return false;
        return dx == 0 || dz == 0 || (walk[cell + dx] != 0 && walk[cell + dz * stride] != 0);
    }

    private void Consider(int cell, int dx, int dz)
    {
        int jump = dx != 0 && dz != 0 ? JumpDiagonal(cell + dx + dz * stride, dx, dz) : JumpStraight(cell + dx + dz * stride, dx, dz);
        if (jump < 0 || closed[jump] == stamp) return;
        float cost = g[cell] + Octile(cell, jump);
        if (seen[jump] == stamp && cost >= g[jump]) return;
        seen[jump] = stamp;
        g[jump] = cost;
        parent[jump] = cell;
        Push(jump, cost + Heuristic(jump));
    }

    private int JumpStraight(int cell, int dx, int dz)
    {
        var w = walk;
        int s = stride;
        if (dz == 0)
        {
            while (true)
            {
                if (w[cell] == 0) return -1;
                if (cell == goal) return cell;
                if ((w[cell - s] != 0 && w[cell - dx - s] == 0) || (w[cell + s] != 0 && w[cell - dx + s] == 0)) return cell;
                cell += dx;
            }
        }
        int step = dz * s;
        while (true)
        {
            if (w[cell] == 0) return -1;
            if (cell == goal) return cell;
            if ((w[cell - 1] != 0 && w[cell - 1 - step] == 0) || (w[cell + 1] != 0 && w[cell + 1 - step] == 0)) return cell;
            cell += step;
        }
    }

    private int JumpDiagonal(int cell, int dx, int dz)
    {
        var w = walk;
        int step = dz * stride;
        while (true)
        {
            if (w[cell] == 0) return -1;
            if (cell == goal) return cell;
            if (JumpStraight(cell + dx, dx, 0) >= 0 || JumpStraight(cell + step, 0, dz) >= 0) return cell;
            if (w[cell + dx] == 0 || w[cell + step] == 0) return -1;
            cell += dx + step;
        }
    }

    private float Octile(int a, int b)
    {
        int dx = Math.Abs(a % stride - b % stride), dz = Math.Abs(a / stride - b / stride);
        return dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx;
    }

    private float Heuristic(int cell)
    {
        int dx = Math.Abs(cell % stride - goalX), dz = Math.Abs(cell / stride - goalZ);
        // A hair above the true octile distance breaks ties toward the goal.
        return (dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx) * 1.0001f;
    }

    /// <summary>Keeps a jump point only when the line from the last kept corner to the one after it is blocked.</summary>
    private void Smooth(Vector3 begin, Vector3 end, NavMeshPath path)
    {
        path.Add(begin);
        var anchor = begin;
        int last = jumps.Count - 1;
        for (int i = 1; i < last; i++)
        {
            var next = i + 1 == last ? end : grid.Center(jumps[i + 1]);
            if (grid.LineOfSight(anchor.X, anchor.Z, next.X, next.Z)) continue;
            anchor = grid.Center(jumps[i]);
            path.Add(anchor);
        }
        path.Add(end);
    }

    private void Push(int cell, float key)
    {
        if (heapCount == heapCell.Length)
        {
            Array.Resize(ref heapCell, heapCount * 2);
            Array.Resize(ref heapKey, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heapKey[up] <= key) break;
            heapCell[i] = heapCell[up];
            heapKey[i] = heapKey[up];
            i = up;
        }
        heapCell[i] = cell;
        heapKey[i] = key;
    }

    private int Pop()
    {
        int top = heapCell[0];
        int count = --heapCount;
        if (count == 0) return top;
        int cell = heapCell[count];
        float key = heapKey[count];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && heapKey[child + 1] < heapKey[child]) child++;
            if (heapKey[child] >= key) break;
            heapCell[i] = heapCell[child];
            heapKey[i] = heapKey[child];
            i = child;
        }
        heapCell[i] = cell;
        heapKey[i] = key;
        return top;
    }
}
