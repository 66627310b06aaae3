namespace Aftermath.Towns;

/// <summary>A chosen place on the ground for something of the level, with the lot it lies in front of (or -1).</summary>
internal readonly record struct Spot(float X, float Z, int Lot);
