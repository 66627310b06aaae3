namespace Aftermath.Engine;

/// <summary>How a <see cref="Spline"/> runs between its points.</summary>
public enum SplineType
{
    /// <summary>A smooth curve through every point.</summary>
    CatmullRom,
    /// <summary>Straight segments from point to point.</summary>
    Linear,
}
