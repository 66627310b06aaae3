using System.Numerics;

namespace Aftermath.App.Rendering;

/// <summary>The lighting of one frame, in Raylib space.</summary>
internal readonly record struct FrameLighting(Vector3 Direction, Vector3 Color, Vector3 Sky, Vector3 Ground, Vector3 Haze, Vector3 ViewPosition, float HazeDensity);
