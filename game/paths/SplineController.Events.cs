using Aftermath.Engine;

public sealed partial class SplineController
{
    /// <summary>A follower started on this spline.</summary>
    public sealed class BeginDelegate : GameEvent<GameObject>
    {
    }

    /// <summary>A follower reached the end of this spline.</summary>
    public sealed class CompleteDelegate : GameEvent<GameObject>
    {
    }
}
