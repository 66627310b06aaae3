namespace Aftermath.Engine;

/// <summary>The block of broad-phase cells a collider occupies; <see cref="Large"/> ones are kept apart.</summary>
internal readonly record struct GridRange(int MinX, int MinZ, int MaxX, int MaxZ, bool Large, bool Placed);
