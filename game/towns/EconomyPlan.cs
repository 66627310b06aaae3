namespace Aftermath.Towns;

/// <summary>
/// A level's economy: what the trickle and each bonus sale pay, how experience and level rewards grow, the vehicles'
/// loads, and each phase's upgrades (crew size, walking speed, timed-step length) with their prices.
/// </summary>
public sealed record EconomyPlan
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

    /// <summary>
    /// The game speed while fast-forward is on (a tap on the town, or S held) and how long one tap keeps it on. A tap
    /// every second may make a level at most twice as fast, so that upgrades stay the way to go faster.
    /// </summary>
    public float FastForwardSpeed { get; init; } = 2f;
    public float FastForwardTapSeconds { get; init; } = 0.75f;

    /// <summary>Player levels (0 = the first level-up) whose experience need and reward replace the formula's.</summary>
    public LevelOverride[] LevelOverrides { get; init; } = [new(0, 90f, 25f), new(1, 220f, 50f)];

    public int AmbulanceLoad { get; init; } = 3;
    public int TruckLoad { get; init; } = 12;
    public float VehicleSpeed { get; init; } = 11f;
}
