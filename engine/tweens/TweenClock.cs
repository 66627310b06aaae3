namespace Aftermath.Engine;

/// <summary>Which clock advances a tween.</summary>
public enum TweenClock
{
    /// <summary>Engine time: frame time times the engine's time scale.</summary>
    EngineTime,
    /// <summary>Real frame time; the engine's time scale is ignored (the tweens' global time scale still applies).</summary>
    RealTime,
}
