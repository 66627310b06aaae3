namespace Aftermath.Towns;

/// <summary>A place beside a street where something can lie: the point, and the direction toward the street's middle.</summary>
internal readonly record struct CurbSpot(float X, float Z, float OutX, float OutZ, int Lot);
