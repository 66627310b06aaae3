namespace Aftermath.Towns;

/// <summary>The three upgrades of one phase.</summary>
public sealed record PhaseUpgrades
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
