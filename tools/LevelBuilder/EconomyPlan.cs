namespace Aftermath.LevelBuilder;

/// <summary>
/// A level's economy: what the trickle and each bonus sale pay, how experience and level rewards grow, the vehicles'
/// loads, and each phase's upgrades (crew size, walking speed, timed-step length) with their prices.
/// </summary>
internal sealed record EconomyPlan
{
    public float TricklePrice { get; init; } = 1f;
    public float TrickleXp { get; init; } = 1f;
    public float RescueBonus { get; init; } = 30f;
    public float RescueXp { get; init; } = 60f;
    public float CleaningBonus { get; init; } = 12f;
    public float CleaningXp { get; init; } = 20f;
    public float EffectBonus { get; init; } = 20f;
    public float EffectXp { get; init; } = 10f;

    public float LevelXp { get; init; } = 150f;
    public float LevelXpIncrease { get; init; } = 120f;
    public float LevelReward { get; init; } = 40f;
    public float LevelRewardIncrease { get; init; } = 30f;

    /// <summary>The upgrades are the same in every level (their levels carry over from one level to the next).</summary>
    public PhaseUpgrades Rescue { get; init; } = LevelPlans.RescueUpgrades;
    public PhaseUpgrades Cleaning { get; init; } = LevelPlans.CleaningUpgrades;

    public int AmbulanceLoad { get; init; } = 3;
    public int TruckLoad { get; init; } = 12;
    public float VehicleSpeed { get; init; } = 11f;
}

/// <summary>The three upgrades of one phase.</summary>
internal sealed record PhaseUpgrades
{
    public int Crew { get; init; } = 2;
    public int MaxCrewLevel { get; init; } = 6;
    public float CrewPrice { get; init; } = 60f;
    public float SpeedPrice { get; init; } = 40f;
    public float SpeedStep { get; init; } = 0.15f;
    public int MaxSpeedLevel { get; init; } = 10;
    public float TimePrice { get; init; } = 50f;
    /// <summary>Seconds of the timed step (care or cleaning) at upgrade level 0.</summary>
    public float Seconds { get; init; } = 6f;
    /// <summary>Share of the step each time level takes off (compounded).</summary>
    public float TimeStep { get; init; } = 0.12f;
    /// <summary>When above 0, each time level takes off these seconds instead (a floor the magnet machines need).</summary>
    public float TimeStepSeconds { get; init; }
    public int MaxTimeLevel { get; init; } = 10;
    /// <summary>Price growth per bought level (compounded).</summary>
    public float PriceGrowth { get; init; } = 0.45f;
}
