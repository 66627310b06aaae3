using System.Numerics;

namespace Aftermath.Engine;

/// <summary>A finger on a touch screen as the backend reports it: a stable id while it stays down, and where it is.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);
