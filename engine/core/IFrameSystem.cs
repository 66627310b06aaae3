namespace Aftermath.Engine;

/// <summary>A service the world runs once per frame at its <see cref="FrameStep"/>.</summary>
public interface IFrameSystem
{
    /// <summary>The step of the frame at which the world runs this service; one of the service steps of <see cref="FrameStep"/>.</summary>
    FrameStep RunsAt { get; }

    void Step(World world);
}
