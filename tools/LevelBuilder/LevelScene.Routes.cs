namespace Aftermath.LevelBuilder;

internal sealed partial class LevelScene
{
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

    private readonly List<(Area Area, bool Rescue)> camps = new();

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

    private bool Clear(float x, float z, float extra = 0f)
    {
        foreach (var (cx, cz, r) in keepClear)
        {
            float dx = x - cx, dz = z - cz;
            if (dx * dx + dz * dz < (r + extra) * (r + extra)) return false;
        }
        return true;
    }
}
