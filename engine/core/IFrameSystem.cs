namespace Aftermath.Engine;

/// <summary>Where an engine service runs within a frame.</summary>
public enum FramePhase
{
    /// <summary>Before any component's Update (input, physics, web answers).</summary>
    EarlyUpdate = 0,
    /// <summary>After every Update and the coroutines (tweens, navigation agents, animators).</summary>
    Update = 1,
    /// <summary>After every LateUpdate (particles, layout).</summary>
    LateUpdate = 2,
}

/// <summary>A service the world steps once per frame at a fixed point, in registration order within its phase.</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }

    void Step(World world);
}
