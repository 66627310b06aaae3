namespace Aftermath.Towns;

/// <summary>
/// The designer's parameters of one level: the street grid and what breaks the town's shape (plazas, merged blocks),
/// how many injured and wreckage groups, how buildings are broken, and the economy.
/// </summary>
public sealed record LevelPlan
{
    public required int Number { get; init; }
    public required int Seed { get; init; }
    public required int BlocksX { get; init; }
    public required int BlocksZ { get; init; }
    public float BlockSize { get; init; } = 8f;
    public float StreetWidth { get; init; } = 5f;

    /// <summary>Blocks (x, z) left open as walkable plazas.</summary>
    public (int X, int Z)[] Plazas { get; init; } = [];

    /// <summary>Blocks (x, z) joined with the block to their right into one large lot (the street between is gone).</summary>
    public (int X, int Z)[] MergedRight { get; init; } = [];

    public required int Injured { get; init; }
    public required int Groups { get; init; }
    public int MinPieces { get; init; } = 3;
    public int MaxPieces { get; init; } = 5;

    /// <summary>Share of the wreckage groups that smoke or raise dust (tap effects).</summary>
    public float EffectShare { get; init; } = 0.5f;

    public required DamageStyle[] Damage { get; init; }

    /// <summary>Share of the buildings that are broken (the rest stand, dusty but whole).</summary>
    public float BrokenShare { get; init; } = 0.75f;
    public float MinHeight { get; init; } = 2.6f;
    public float MaxHeight { get; init; } = 6f;

    /// <summary>Vertical street the ambulance comes in by (from the near side) and the one the truck comes in by (from the far side).</summary>
    public int AmbulanceStreet { get; init; }
    public int TruckStreet { get; init; } = 1;

    public string Ground { get; init; } = "#8E9A6E";
    public string Sky { get; init; } = "#A9B8C4";
    public required EconomyPlan Economy { get; init; }
}
