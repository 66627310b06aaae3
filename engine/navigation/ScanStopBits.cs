using System.Runtime.Intrinsics;

namespace Aftermath.Engine;

/// <summary>
/// Works out every interior cell's scan stops of a <see cref="NavGrid"/> 64 cells at a time, for a whole town's ground
/// at once (cell by cell it was most of a rebuild). The walkable cells are packed into one bit mask per row; the stops
/// along x are then a few word operations per row word, and the stops along z the same operations on rows, turned
/// into the grid's column words by transposing 64 by 64 blocks of bits. The rule is the one
/// <see cref="NavGrid"/> applies cell by cell after small changes: a cell stops a scan when it is blocked, or when a
/// walkable side neighbour has its diagonal ahead blocked.
/// </summary>
internal sealed class ScanStopBits
{
    private ulong[] rows = [];
    private readonly ulong[] plusBlock = new ulong[64];
    private readonly ulong[] minusBlock = new ulong[64];

    public void RefreshAll(NavGrid grid)
    {
        int width = grid.Width, depth = grid.Depth, stride = grid.Stride;
        int rowWords = grid.RowWords, columnWords = grid.ColumnWords;
        int lines = depth + 2;
        if (rows.Length != rowWords * lines) rows = new ulong[rowWords * lines];
        for (int z = 0; z < lines; z++) PackRow(grid.Walkable.AsSpan(z * stride, stride), rows.AsSpan(z * rowWords, rowWords));

        // Along x: row z's stops from rows z - 1, z and z + 1.
        for (int z = 1; z <= depth; z++)
        {
            int line = z * rowWords;
            for (int k = 1; k < rowWords - 1; k++)
            {
                ulong inside = Between(k, 1 + 64, width + 64);
                if (inside == 0) continue;
                ulong here = rows[line + k];
                Neighbours(line - rowWords + k, out ulong below, out ulong belowBack, out ulong belowAhead);
                Neighbours(line + rowWords + k, out ulong above, out ulong aboveBack, out ulong aboveAhead);
                ulong plus = ~here | (below & ~belowBack) | (above & ~aboveBack);
                ulong minus = ~here | (below & ~belowAhead) | (above & ~aboveAhead);
                Merge(ref grid.StopsPlusX[line + k], plus, inside);
                Merge(ref grid.StopsMinusX[line + k], minus, inside);
            }
        }

        // Along z: the same rule on rows (the side neighbours are x - 1 and x + 1, the diagonals ahead in rows z - 1
        // and z + 1), for 64 rows and 64 columns at a time, turned into column words.
        for (int zWord = 1; zWord < columnWords - 1; zWord++)
        {
            ulong insideZ = Between(zWord, 1 + 64, depth + 64);
            if (insideZ == 0) continue;
            for (int k = 1; k < rowWords - 1; k++)
            {
                if (Between(k, 1 + 64, width + 64) == 0) continue;
                for (int i = 0; i < 64; i++)
                {
                    int z = zWord * 64 - 64 + i;
                    if (z < 1 || z > depth)
                    {
                        plusBlock[i] = minusBlock[i] = 0;
                        continue;
                    }
                    int at = z * rowWords + k;
                    Neighbours(at, out ulong here, out ulong left, out ulong right);
                    Neighbours(at - rowWords, out _, out ulong leftBack, out ulong rightBack);
                    Neighbours(at + rowWords, out _, out ulong leftAhead, out ulong rightAhead);
                    plusBlock[i] = ~here | (left & ~leftBack) | (right & ~rightBack);
                    minusBlock[i] = ~here | (left & ~leftAhead) | (right & ~rightAhead);
                }
                Transpose(plusBlock);
                Transpose(minusBlock);
                for (int j = 0; j < 64; j++)
                {
                    int x = k * 64 - 64 + j;
                    if (x < 1 || x > width) continue;
                    int word = x * columnWords + zWord;
                    Merge(ref grid.StopsPlusZ[word], plusBlock[j], insideZ);
                    Merge(ref grid.StopsMinusZ[word], minusBlock[j], insideZ);
                }
            }
        }
    }

    /// <summary>
    /// A row word and the same word moved so that each bit holds its neighbour's: <paramref name="back"/> the cell one
    /// lower in the line, <paramref name="ahead"/> the cell one higher.
    /// </summary>
    private void Neighbours(int at, out ulong word, out ulong back, out ulong ahead)
    {
        word = rows[at];
        back = (word << 1) | (rows[at - 1] >> 63);
        ahead = (word >> 1) | (rows[at + 1] << 63);
    }

    private static void Merge(ref ulong target, ulong value, ulong mask) => target = (target & ~mask) | (value & mask);

    /// <summary>The bits of word <paramref name="word"/> whose line positions lie from <paramref name="first"/> to <paramref name="last"/>.</summary>
    private static ulong Between(int word, int first, int last)
    {
        int lo = Math.Max(first - word * 64, 0), hi = Math.Min(last - word * 64, 63);
        if (lo > hi) return 0;
        ulong upTo = hi == 63 ? ulong.MaxValue : (1UL << (hi + 1)) - 1;
        return upTo & ~((1UL << lo) - 1);
    }

    /// <summary>One bit a cell, at position x + 64 of the row's words, set for a walkable cell.</summary>
    private static void PackRow(ReadOnlySpan<byte> cells, Span<ulong> words)
    {
        words.Clear();
        int x = 0;
        if (Vector256.IsHardwareAccelerated)
            for (; x + 32 <= cells.Length; x += 32)
            {
                uint bits = Vector256.GreaterThan(Vector256.Create(cells.Slice(x, 32)), Vector256<byte>.Zero).ExtractMostSignificantBits();
                words[(x + 64) >> 6] |= (ulong)bits << ((x + 64) & 63);
            }
        for (; x < cells.Length; x++)
            if (cells[x] != 0) words[(x + 64) >> 6] |= 1UL << ((x + 64) & 63);
    }

    /// <summary>Transposes a 64 by 64 bit matrix in place: bit j of word i goes to bit i of word j.</summary>
    private static void Transpose(ulong[] a)
    {
        ulong mask = 0x00000000FFFFFFFFUL;
        for (int j = 32; j != 0; j >>= 1, mask ^= mask << j)
            for (int k = 0; k < 64; k = ((k | j) + 1) & ~j)
            {
                ulong t = ((a[k] >> j) ^ a[k | j]) & mask;
                a[k] ^= t << j;
                a[k | j] ^= t;
            }
    }
}
