namespace Aftermath.Engine;

/// <summary>Something a coroutine can yield to wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>Asked once per frame after Update; the routine resumes when this is false.</summary>
    internal abstract bool KeepWaiting(World world);

    /// <summary>Called when a routine starts waiting on the instruction.</summary>
    internal virtual void Begin(World world) { }
}

/// <summary>Waits seconds of engine time (scaled by <see cref="Time.timeScale"/>).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private double endTime;

    public float seconds { get; } = seconds;

    internal override void Begin(World world) => endTime = world.Clock.timeAsDouble + seconds;

    internal override bool KeepWaiting(World world) => world.Clock.timeAsDouble < endTime;
}

/// <summary>Waits seconds of real time, whatever the engine's time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private double endTime;

    public float seconds { get; } = seconds;

    internal override void Begin(World world) => endTime = world.Clock.unscaledTimeAsDouble + seconds;

    internal override bool KeepWaiting(World world) => world.Clock.unscaledTimeAsDouble < endTime;
}

/// <summary>Waits until the condition holds; it is tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(World world) => !condition();
}
