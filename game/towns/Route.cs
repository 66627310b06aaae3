namespace Aftermath.Towns;

/// <summary>A vehicle's way through town: where it appears, where it parks for loading, where it leaves; and where its crew starts.</summary>
internal readonly record struct Route(Spot Enter, Spot Stop, Spot Leave, Spot Spawn, float Heading);
