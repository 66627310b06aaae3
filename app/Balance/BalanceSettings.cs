namespace Aftermath.App.Balance;

/// <summary>How the balance report plays: which levels, how long at most, at which frame delta and seed.</summary>
public sealed record BalanceSettings
{
    public int FirstLevel { get; init; } = 1;

    public int LastLevel { get; init; } = 3;

    /// <summary>Seconds a level may take before it is left unfinished and marked so (a level that never ends without buying).</summary>
    public double CapSeconds { get; init; } = 3600;

    public float FrameDelta { get; init; } = 1f / 60f;

    public int Seed { get; init; } = 12345;

    /// <summary>Seconds between two points of a money curve.</summary>
    public double SampleSeconds { get; init; } = 0.5;

    public IReadOnlyList<string> Strategies { get; init; } = Autoplay.BuyingStrategies.Names;
}
