namespace Aftermath.Engine;

/// <summary>The mixer's two groups of sources, each with its own volume.</summary>
public enum AudioBus
{
    Effects = 0,
    Music = 1,
}
