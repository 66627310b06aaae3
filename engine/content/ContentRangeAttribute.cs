namespace Aftermath.Engine;

/// <summary>
/// The values a content file may give a numeric designer field (each component of a vector, each bound of a range).
/// The engine's shapes and effects are only sound within such bounds: a collider 1e20 across or a particle loop of a
/// million seconds is a slip of the keyboard, and is refused at load with the file and place instead of stalling play.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}
