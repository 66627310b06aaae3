namespace Aftermath.App.Balance;

/// <summary>What one level did under one buying strategy: its phase times, its money and the curve the plot draws.</summary>
public sealed class LevelRecord
{
    public required int BuildIndex { get; init; }

    public required string Scene { get; init; }

    public required string Strategy { get; init; }

    /// <summary>Seconds at speed 1 of frame time, as a player sees them; the three phases add up to the level.</summary>
    public double RescueSeconds { get; set; }

    public double CleaningSeconds { get; set; }

    /// <summary>From the end of cleaning until the next level loads (on the last level: until the screen has faded out).</summary>
    public double RebuildSeconds { get; set; }

    public double LevelSeconds => RescueSeconds + CleaningSeconds + RebuildSeconds;

    /// <summary>The level did not end within the report's time cap and was left there.</summary>
    public bool Capped { get; set; }

    public double StartMoney { get; set; }

    /// <summary>Sales (the trickle, rescues, cleaned pieces, taps) and level-up rewards.</summary>
    public double Earned { get; set; }

    public double Spent { get; set; }

    public double FinalMoney { get; set; }

    public int Upgrades { get; set; }

    /// <summary>The player level shown on screen at the end of the level (the first level is 1).</summary>
    public int PlayerLevel { get; set; }

    public List<MoneySample> Money { get; } = new();

    public List<double> LevelUps { get; } = new();

    public List<PhaseMark> PhaseChanges { get; } = new();
}

