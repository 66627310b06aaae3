namespace Aftermath.Towns;

/// <summary>
/// Where everything of a town goes, decided before any object is written: the vehicles' routes and their camps, what
/// each lot holds and how it looks, where the injured and the wreckage groups lie, and the places kept clear around
/// them. Planned once, at construction, from the level's random sequence; read-only afterwards.
/// </summary>
internal sealed class TownSite
{
    private const float InjuredOut = 0.9f;
    private const float GroupOut = 1.8f;

    private readonly LevelPlan plan;
    private readonly TownLayout town;
    private readonly Random random;
    private readonly List<(float X, float Z, float R)> keepClear = new();
    private readonly List<(Area Area, bool Rescue)> camps = new();
    private readonly Dictionary<int, DamageStyle?> lotDamage = new();
    private readonly Dictionary<int, LotLook> lotLooks = new();
    private readonly HashSet<int> yards = new();
    private readonly List<Spot> injuredSpots = new();
    private readonly List<Spot> groupSpots = new();

    public TownSite(LevelPlan plan, TownLayout town, Random random)
    {
        this.plan = plan;
        this.town = town;
        this.random = random;
        (Ambulance, Truck) = PlanRoutes();
        PlanLots();
        PickInjuredSpots();
        PickGroupSpots();
    }

    public Route Ambulance { get; }
    public Route Truck { get; }
    public IReadOnlyList<(Area Area, bool Rescue)> Camps => camps;
    public IReadOnlyList<Spot> InjuredSpots => injuredSpots;
    public IReadOnlyList<Spot> GroupSpots => groupSpots;

    public bool IsYard(int lot) => yards.Contains(lot);

    /// <summary>How the lot's building is broken; null for a standing building, a yard or no lot (-1).</summary>
    public DamageStyle? DamageOf(int lot) => lotDamage.GetValueOrDefault(lot);

    /// <summary>The look of the building on a lot; yards have none.</summary>
    public LotLook LookOf(int lot) => lotLooks[lot];

    public bool TryLook(int lot, out LotLook look) => lotLooks.TryGetValue(lot, out look);

    private (Route Ambulance, Route Truck) PlanRoutes()
    {
        int mid = plan.BlocksZ / 2;
        float rowMiddle = (town.StreetZ(mid) + town.StreetZ(mid + 1)) / 2f;
        float near = town.MinZ - TownLayout.RoadOut + 3f, far = town.MinZ + town.Depth + TownLayout.RoadOut - 3f;
        float a = StreetWithoutGaps(plan.AmbulanceStreet), t = StreetWithoutGaps(plan.TruckStreet);
        // The ambulance drives up the town from the near side, the truck down it from the far side. Each parks beside
        // an open yard outside the town (the crew's camp), so that crews and machines have room around the vehicle.
        var ambulanceCamp = Camp(plan.AmbulanceStreet, rowMiddle - 1.5f);
        var truckCamp = Camp(plan.TruckStreet, rowMiddle + 1.5f);
        var ambulance = new Route(new Spot(a, near, -1), Parking(ambulanceCamp), new Spot(a, far, -1), Gate(ambulanceCamp), 0f);
        var truck = new Route(new Spot(t, far, -1), Parking(truckCamp), new Spot(t, near, -1), Gate(truckCamp), 180f);
        camps.Add((ambulanceCamp, true));
        camps.Add((truckCamp, false));
        foreach (var r in new[] { ambulance, truck })
        {
            keepClear.Add((r.Stop.X, r.Stop.Z, 4.5f));
            keepClear.Add((r.Spawn.X, r.Spawn.Z, 2.5f));
        }
        return (ambulance, truck);
    }

    // The vehicle parks in the yard's outer half, off the street: a parked truck must not close the street to the
    // machines, which are wider than the room left beside it.
    private static Spot Parking(Area camp) => new(camp.CenterX < 0f ? camp.MinX + 3f : camp.MaxX - 3f, camp.CenterZ, -1);

    // The crew comes out between the street and the parked vehicle.
    private static Spot Gate(Area camp) => new(camp.CenterX < 0f ? camp.MaxX - 1.5f : camp.MinX + 1.5f, camp.CenterZ - 3.5f, -1);

    /// <summary>The yard beside an edge street at <paramref name="z"/>, on the town's outer side.</summary>
    private Area Camp(int street, float z)
    {
        const float width = 9f, depth = 14f;
        float half = plan.StreetWidth / 2f, x = town.StreetX(street);
        if (street == 0) return new Area(x - half - width, z - depth / 2f, x - half, z + depth / 2f);
        if (street == plan.BlocksX) return new Area(x + half, z - depth / 2f, x + half + width, z + depth / 2f);
        throw new InvalidOperationException($"level {plan.Number}: vehicles park on an edge street, not on street {street}");
    }

    /// <summary>The middle line of a vertical street that runs the whole depth of the town (vehicles drive straight through).</summary>
    private float StreetWithoutGaps(int street)
    {
        for (int j = 0; j < plan.BlocksZ; j++)
            if (street > 0 && street < plan.BlocksX && plan.MergedRight.Contains((street - 1, j)))
                throw new InvalidOperationException($"level {plan.Number}: vehicle street {street} is cut by a merged block");
        return town.StreetX(street);
    }

    public bool Clear(float x, float z, float extra = 0f)
    {
        foreach (var (cx, cz, r) in keepClear)
        {
            float dx = x - cx, dz = z - cz;
            if (dx * dx + dz * dz < (r + extra) * (r + extra)) return false;
        }
        return true;
    }

    /// <summary>Which lots hold a broken building, a standing one or an open yard, and how each looks.</summary>
    private void PlanLots()
    {
        for (int n = 0; n < town.Lots.Count; n++)
        {
            var lot = town.Lots[n];
            bool big = lot.Width * lot.Depth > 60f;
            if (!big && random.NextDouble() < 0.12)
            {
                yards.Add(n);
                lotDamage[n] = null;
                continue;
            }
            float height = random.Range(plan.MinHeight, plan.MaxHeight) * (big ? 1.25f : 1f);
            lotLooks[n] = new LotLook(height, random.Pick(Palette.Walls), random.Pick(Palette.Roofs));
            lotDamage[n] = random.NextDouble() < plan.BrokenShare ? random.Pick(plan.Damage) : null;
        }
        foreach (var p in town.Plazas) keepClear.Add((p.CenterX, p.CenterZ, 2.2f));
    }

    /// <summary>Kerb places in front of broken buildings first, then any other, shuffled by the seed.</summary>
    private List<CurbSpot> Candidates()
    {
        var spots = town.Spots.OrderBy(_ => random.Next()).ToList();
        return spots.Where(s => lotDamage.GetValueOrDefault(s.Lot) != null).Concat(spots.Where(s => lotDamage.GetValueOrDefault(s.Lot) == null)).ToList();
    }

    private void PickInjuredSpots()
    {
        foreach (var c in Candidates())
        {
            if (injuredSpots.Count == plan.Injured) break;
            float x = c.X + c.OutX * InjuredOut, z = c.Z + c.OutZ * InjuredOut;
            if (!town.Walkable(x, z, 0.3f) || !Clear(x, z, 1.2f)) continue;
            injuredSpots.Add(new Spot(x, z, c.Lot));
            keepClear.Add((x, z, 1.3f));
        }
        if (injuredSpots.Count < plan.Injured) throw new InvalidOperationException($"level {plan.Number}: room for only {injuredSpots.Count} injured");
    }

    private void PickGroupSpots()
    {
        // Piles lie well apart where the town has room: a machine waiting beside one pile must not box a walker in
        // against the kerb together with the machine at the next. Tighter spacing only when the town runs out of room.
        foreach (float spacing in new[] { 3f, 2.4f, 1.6f })
        {
            PlazaGroups(spacing);
            foreach (var c in Candidates())
            {
                if (groupSpots.Count == plan.Groups) break;
                float x = c.X + c.OutX * GroupOut, z = c.Z + c.OutZ * GroupOut;
                if (!town.Walkable(x, z, 0.4f) || !Clear(x, z, spacing)) continue;
                groupSpots.Add(new Spot(x, z, c.Lot));
                keepClear.Add((x, z, spacing));
            }
            if (groupSpots.Count == plan.Groups) return;
        }
        throw new InvalidOperationException($"level {plan.Number}: room for only {groupSpots.Count} wreckage groups");
    }

    private void PlazaGroups(float spacing)
    {
        foreach (var p in town.Plazas)
        {
            for (int k = 0; k < 2 && groupSpots.Count < plan.Groups; k++)
            {
                float x = p.CenterX + (k == 0 ? -1f : 1f) * p.Width * 0.28f, z = p.CenterZ + random.Range(-p.Depth * 0.25f, p.Depth * 0.25f);
                if (!Clear(x, z, spacing)) continue;
                groupSpots.Add(new Spot(x, z, -1));
                keepClear.Add((x, z, spacing));
            }
        }
    }
}
