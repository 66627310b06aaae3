namespace Aftermath.Engine;

/// <summary>How a clip was started: a fire-and-forget one-shot, the source's own clip once, or the source's clip looping.</summary>
public enum AudioPlayKind
{
    OneShot = 0,
    Play = 1,
    Loop = 2,
}
