using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// The ground area an obstacle blocks, seen from above: a turned rectangle or a disc, grown by <see cref="Reach"/>
/// (the agent radius, plus the disc's own radius). Kept so that the same cells can be opened again.
/// </summary>
internal readonly record struct Footprint(Vector2 Center, Vector2 Right, Vector2 Forward, Vector2 Half, float Reach, bool Round)
{
    public bool Covers(Vector2 point)
    {
        var p = point - Center;
        if (Round) return p.LengthSquared() < Reach * Reach;
        float dx = MathF.Max(0f, MathF.Abs(Vector2.Dot(p, Right)) - Half.X);
        float dz = MathF.Max(0f, MathF.Abs(Vector2.Dot(p, Forward)) - Half.Y);
        return dx * dx + dz * dz < Reach * Reach || (dx == 0f && dz == 0f);
    }
}
