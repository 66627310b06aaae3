namespace Aftermath.App.Balance;

/// <summary>The money held at a moment of a level.</summary>
public readonly record struct MoneySample(double Seconds, double Money);
