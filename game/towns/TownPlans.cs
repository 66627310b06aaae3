namespace Aftermath.Towns;

/// <summary>
/// The plan of every town: the shipped ones as tuned in <see cref="LevelPlans"/>, and after them a plan derived from
/// the town's number alone (seeded by it, so town 7 is the same town on every machine). Generated towns vary the
/// grid, plazas, merged blocks, damage, injured, wreckage, colours and vehicle streets, and grow slowly up to a
/// ceiling near the largest shipped town, which keeps the frame cost and the slowest buyer's time in bounds.
/// </summary>
public static class TownPlans
{
    /// <summary>The first town number past the shipped ones.</summary>
    public static int FirstGenerated => LevelPlans.All.Length + 1;

    public static LevelPlan For(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        return number < FirstGenerated ? LevelPlans.All[number - 1] : Generate(number).Plan;
    }

    /// <summary>
    /// Generated town <paramref name="number"/>, built: its plan and its scene. A drawn plan can ask for more than its
    /// streets have room for; then the next draw of the same town is taken (still the same on every machine).
    /// </summary>
    public static (LevelPlan Plan, LevelScene Scene, System.Text.Json.Nodes.JsonObject Json) Generate(int number, TemplateNames? templates = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, FirstGenerated);
        for (int attempt = 0; ; attempt++)
        {
            var plan = Generated(number, attempt);
            var scene = new LevelScene(plan, templates);
            try
            {
                return (plan, scene, scene.Build());
            }
            catch (InvalidOperationException) when (attempt < 20)
            {
                // Not enough room for the injured or the piles, or the streets do not join: draw again.
            }
        }
    }

    private static readonly string[] Grounds = ["#8E9A6E", "#9A9468", "#857E66", "#7E8A66", "#948C72", "#8A9478", "#A09A78"];
    private static readonly string[] Skies = ["#B4C2CC", "#C4B8A8", "#A8A8B4", "#B8BCC0", "#C8BCB0", "#A4B0BC", "#BCB4A8"];

    internal static LevelPlan Generated(int number, int attempt)
    {
        var random = new Random(unchecked(number * 7919 + attempt * 104729 + 4404));
        // 0 at town 4, 1 from town 16 on: the towns grow over a dozen towns, then stay at their ceiling.
        float growth = Math.Clamp((number - FirstGenerated) / 12f, 0f, 1f);
        int blocksX = 4 + (random.NextDouble() < growth * 0.6 ? 1 : 0);
        int blocksZ = 4 + (random.NextDouble() < 0.5 + growth * 0.5 ? 1 : 0);
        var plazas = PickBlocks(random, blocksX, blocksZ, random.Next(1, 3), []);
        var merged = PickMerges(random, blocksX, blocksZ, random.Next(0, 3), plazas);
        var damage = ((DamageStyle[])Enum.GetValues(typeof(DamageStyle))).OrderBy(_ => random.Next()).Take(random.Next(3, 6)).ToArray();
        bool ambulanceLeft = random.NextDouble() < 0.5;
        // A draw that found no room is drawn again with a little less to place, so every town can be built.
        int fewer = Math.Max(0, attempt - 1) * 2;
        int injured = Math.Max(6, 15 + (int)MathF.Round(growth * 3f) + random.Next(0, 3) - fewer);
        int groups = Math.Max(8, 23 + (int)MathF.Round(growth * 4f) + random.Next(0, 3) - fewer);
        // A small grid has fewer kerbs for piles: its piles are bigger instead, and it has a few more injured.
        bool small = blocksX * blocksZ <= 16;
        int minPieces = 4 + random.Next(0, 2) + (small ? 1 : 0);
        if (small)
        {
            injured += 3;
            groups += 2;
        }
        float maxHeight = 6f + random.Range(0f, 2.5f);
        return new LevelPlan
        {
            Number = number,
            Seed = number * 1101 + attempt,
            BlocksX = blocksX,
            BlocksZ = blocksZ,
            BlockSize = 9f + random.Next(0, 3) * 0.25f,
            StreetWidth = 5.6f + random.Next(0, 3) * 0.1f,
            Plazas = plazas,
            MergedRight = merged,
            Injured = injured,
            Groups = groups,
            MinPieces = minPieces,
            MaxPieces = minPieces + 2,
            EffectShare = 0.4f + random.Range(0f, 0.2f),
            Damage = damage,
            BrokenShare = 0.7f + random.Range(0f, 0.15f),
            MinHeight = 2.8f + random.Range(0f, 0.4f),
            MaxHeight = maxHeight,
            AmbulanceStreet = ambulanceLeft ? 0 : blocksX,
            TruckStreet = ambulanceLeft ? blocksX : 0,
            Ground = random.Pick(Grounds),
            Sky = random.Pick(Skies),
            Economy = TownEconomy.For(number, random),
        };
    }

    private static (int X, int Z)[] PickBlocks(Random random, int blocksX, int blocksZ, int count, (int X, int Z)[] taken)
    {
        var picked = new List<(int X, int Z)>();
        for (int tries = 0; tries < 20 && picked.Count < count; tries++)
        {
            // Away from the outer ring, where the injured and the camps need kerbs.
            var block = (random.Next(1, Math.Max(2, blocksX - 1)), random.Next(1, Math.Max(2, blocksZ - 1)));
            if (!picked.Contains(block) && !taken.Contains(block)) picked.Add(block);
        }
        return picked.ToArray();
    }

    private static (int X, int Z)[] PickMerges(Random random, int blocksX, int blocksZ, int count, (int X, int Z)[] plazas)
    {
        var picked = new List<(int X, int Z)>();
        for (int tries = 0; tries < 20 && picked.Count < count; tries++)
        {
            var block = (X: random.Next(0, blocksX - 1), Z: random.Next(0, blocksZ));
            // Never a plaza, never a chain of merges (a block merged both ways would leave a hole in the grid).
            if (plazas.Contains(block) || plazas.Contains((block.X + 1, block.Z))) continue;
            if (picked.Any(p => p.Z == block.Z && Math.Abs(p.X - block.X) <= 1)) continue;
            picked.Add(block);
        }
        return picked.ToArray();
    }
}
