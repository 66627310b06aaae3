namespace Aftermath.Engine;

/// <summary>
/// The steps of one frame, in the order <see cref="World.Step"/> runs them. The order is this declaration's order and
/// nothing else: a service names its step with <see cref="IFrameSystem.RunsAt"/>, so which service a scene happens to
/// ask for first never changes when it runs. Services of one step run in the order they were created; only tools
/// outside the game (autoplay, recorders) share a step.
/// </summary>
public enum FrameStep
{
    /// <summary>Work posted to the main thread since the last frame: web answers, finished background jobs.</summary>
    PostedWork,
    /// <summary>The device's keys, buttons and touches become this frame's input state.</summary>
    Input,
    /// <summary>Rigid bodies move and trigger contacts are reported.</summary>
    Physics,
    /// <summary>Stand-ins of the platform's own SDKs answer what they were asked.</summary>
    Platform,
    /// <summary>Components added since the last frame get their Start.</summary>
    Starts,
    /// <summary>Every running component's Update.</summary>
    Updates,
    /// <summary>Coroutines resume.</summary>
    Coroutines,
    /// <summary>Navigation agents move along their paths.</summary>
    Navigation,
    /// <summary>Animators advance their state machines and pose their objects.</summary>
    Animation,
    /// <summary>Tweens advance.</summary>
    Tweens,
    /// <summary>Every running component's LateUpdate.</summary>
    LateUpdates,
    /// <summary>Particle systems emit and move their particles.</summary>
    Particles,
    /// <summary>Interface layout groups place their children.</summary>
    Layout,
    /// <summary>Sound sources follow their objects and the frame's sounds are mixed.</summary>
    Audio,
    /// <summary>Tools outside the game that watch the finished frame (autoplay, balance recording).</summary>
    Observers,
    /// <summary>Destroyed objects go, and a requested scene load happens.</summary>
    EndOfFrame,
}
