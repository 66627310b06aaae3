namespace Aftermath.Engine;

/// <summary>One item of a sequence's timeline: a nested tween or a callback, placed at a time.</summary>
internal struct SequenceEntry
{
    public float At;
    public TweenCore? Tween;
    public TweenCallback Callback;
}
