namespace Aftermath.App.Balance;

/// <summary>The moment a phase began.</summary>
public readonly record struct PhaseMark(double Seconds, string Phase);
