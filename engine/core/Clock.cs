namespace Aftermath.Engine;

/// <summary>
/// Per-world time state, advanced once at the start of each frame. The running totals are kept in double precision:
/// a float total stops moving when 1/60 s is below half its step (at 524,288 s, six days of play) and drifts long
/// before that; the float views are for the per-frame maths that needs no more.
/// </summary>
public sealed class Clock
{
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public double timeAsDouble { get; private set; }
    public double unscaledTimeAsDouble { get; private set; }
    public float time => (float)timeAsDouble;
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public int frameCount { get; private set; }
    public float timeScale { get; set; } = 1f;

    internal void Advance(float realDelta)
    {
        unscaledDeltaTime = realDelta;
        deltaTime = realDelta * timeScale;
        unscaledTimeAsDouble += realDelta;
        timeAsDouble += deltaTime;
        frameCount++;
    }
}
