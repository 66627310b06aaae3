namespace Aftermath.Engine;

/// <summary>The frame clock of the running world.</summary>
public static class Time
{
    private static Clock C => World.Current.Clock;

    /// <summary>Seconds of engine time since the last frame (real frame time times <see cref="timeScale"/>).</summary>
    public static float deltaTime => C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float time => C.time;
    public static float unscaledTime => C.unscaledTime;
    public static double timeAsDouble => C.timeAsDouble;
    public static double unscaledTimeAsDouble => C.unscaledTimeAsDouble;
    public static float realtimeSinceStartup => C.unscaledTime;
    public static int frameCount => C.frameCount;

    public static float timeScale
    {
        get => C.timeScale;
        set => C.timeScale = Math.Max(0f, value);
    }
}
