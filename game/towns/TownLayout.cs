namespace Aftermath.Towns;

/// <summary>
/// The street grid of a level: street pieces (each a walkable strip), blocks and the lots on them, plazas, and the
/// places along the kerbs where the injured and the wreckage lie. Streets run along x and z; the camera looks up +z.
/// </summary>
internal sealed class TownLayout
{
    public const float RoadOut = 16f;

    public TownLayout(LevelPlan plan, Random random)
    {
        Plan = plan;
        float b = plan.BlockSize, w = plan.StreetWidth;
        Width = plan.BlocksX * b + (plan.BlocksX + 1) * w;
        Depth = plan.BlocksZ * b + (plan.BlocksZ + 1) * w;
        BuildStreets();
        BuildBlocks(random);
        BuildSpots();
    }

    public LevelPlan Plan { get; }
    public float Width { get; }
    public float Depth { get; }
    public float MinX => -Width / 2f;
    public float MinZ => -Depth / 2f;
    public List<Area> Streets { get; } = new();
    public List<Area> Plazas { get; } = new();
    public List<Area> Blocks { get; } = new();
    public List<Area> Lots { get; } = new();
    public List<CurbSpot> Spots { get; } = new();

    /// <summary>Middle line of vertical street <paramref name="i"/>.</summary>
    public float StreetX(int i) => MinX + Plan.StreetWidth / 2f + i * (Plan.BlockSize + Plan.StreetWidth);

    /// <summary>Middle line of horizontal street <paramref name="j"/>.</summary>
    public float StreetZ(int j) => MinZ + Plan.StreetWidth / 2f + j * (Plan.BlockSize + Plan.StreetWidth);

    public Area Block(int i, int j)
    {
        float b = Plan.BlockSize, w = Plan.StreetWidth;
        float x = MinX + w + i * (b + w), z = MinZ + w + j * (b + w);
        return new Area(x, z, x + b, z + b);
    }

    private bool Merged(int i, int j) => Plan.MergedRight.Contains((i, j));

    private bool IsPlaza(int i, int j) => Plan.Plazas.Contains((i, j));

    private void BuildStreets()
    {
        float h = Plan.StreetWidth / 2f;
        for (int i = 0; i <= Plan.BlocksX; i++)
        {
            float x = StreetX(i);
            // Roads lead out of town at both ends of every vertical street: the vehicles come and go by them.
            Streets.Add(new Area(x - h, MinZ - RoadOut, x + h, MinZ + h));
            Streets.Add(new Area(x - h, MinZ + Depth - h, x + h, MinZ + Depth + RoadOut));
            for (int j = 0; j < Plan.BlocksZ; j++)
            {
                if (i > 0 && i < Plan.BlocksX && Merged(i - 1, j)) continue;
                Streets.Add(new Area(x - h, StreetZ(j) - h, x + h, StreetZ(j + 1) + h));
            }
        }
        for (int j = 0; j <= Plan.BlocksZ; j++)
        {
            float z = StreetZ(j);
            Streets.Add(new Area(MinX, z - h, MinX + Width, z + h));
        }
    }

    private void BuildBlocks(Random random)
    {
        for (int j = 0; j < Plan.BlocksZ; j++)
        {
            for (int i = 0; i < Plan.BlocksX; i++)
            {
                if (i > 0 && Merged(i - 1, j)) continue;
                var block = Block(i, j);
                if (Merged(i, j)) block = block with { MaxX = Block(i + 1, j).MaxX };
                if (IsPlaza(i, j))
                {
                    Plazas.Add(block);
                    continue;
                }
                Blocks.Add(block);
                SplitIntoLots(block, random);
            }
        }
    }

    private void SplitIntoLots(Area block, Random random)
    {
        int across = block.Width > Plan.BlockSize * 1.5f ? 3 : random.Next(1, 3);
        int along = random.Next(1, 3);
        if (across == 1 && along == 1) along = 2;
        for (int a = 0; a < across; a++)
        {
            for (int b = 0; b < along; b++)
            {
                float x0 = block.MinX + block.Width * a / across, x1 = block.MinX + block.Width * (a + 1) / across;
                float z0 = block.MinZ + block.Depth * b / along, z1 = block.MinZ + block.Depth * (b + 1) / along;
                Lots.Add(new Area(x0, z0, x1, z1));
            }
        }
    }

    /// <summary>Places along each block's four kerbs, a little apart, each facing the street in front of it.</summary>
    private void BuildSpots()
    {
        const float step = 1.6f;
        for (int n = 0; n < Lots.Count; n++)
        {
            var lot = Lots[n];
            var block = Blocks.First(b => b.Contains(lot.CenterX, lot.CenterZ));
            // Only the lot's sides that lie on the block's edge face a street.
            if (Near(lot.MinZ, block.MinZ)) AddAlong(lot.MinX, lot.MaxX, lot.MinZ, 0f, -1f, n, step, alongX: true);
            if (Near(lot.MaxZ, block.MaxZ)) AddAlong(lot.MinX, lot.MaxX, lot.MaxZ, 0f, 1f, n, step, alongX: true);
            if (Near(lot.MinX, block.MinX)) AddAlong(lot.MinZ, lot.MaxZ, lot.MinX, -1f, 0f, n, step, alongX: false);
            if (Near(lot.MaxX, block.MaxX)) AddAlong(lot.MinZ, lot.MaxZ, lot.MaxX, 1f, 0f, n, step, alongX: false);
        }
    }

    private void AddAlong(float from, float to, float edge, float outX, float outZ, int lot, float step, bool alongX)
    {
        for (float s = from + 1f; s <= to - 1f; s += step)
            Spots.Add(alongX ? new CurbSpot(s, edge, outX, outZ, lot) : new CurbSpot(edge, s, outX, outZ, lot));
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;

    /// <summary>True when the point lies on a street piece or a plaza (where walkers can stand).</summary>
    public bool Walkable(float x, float z, float margin = 0f)
        => Streets.Any(s => s.Inset(margin).Contains(x, z)) || Plazas.Any(p => p.Inset(margin).Contains(x, z));

    /// <summary>Every street piece and plaza joined up (walkers and vehicles reach everything from anywhere).</summary>
    public bool Connected()
    {
        var areas = Streets.Concat(Plazas).ToList();
        var seen = new HashSet<int> { 0 };
        var open = new Queue<int>();
        open.Enqueue(0);
        while (open.Count > 0)
        {
            var a = areas[open.Dequeue()];
            for (int k = 0; k < areas.Count; k++)
            {
                if (seen.Contains(k)) continue;
                var b = areas[k];
                bool touch = a.MinX <= b.MaxX && b.MinX <= a.MaxX && a.MinZ <= b.MaxZ && b.MinZ <= a.MaxZ;
                if (!touch) continue;
                seen.Add(k);
                open.Enqueue(k);
            }
        }
        return seen.Count == areas.Count;
    }
}
