using Aftermath.Engine;

public partial class SplinePathController
{
    /// <summary>A follower was spawned.</summary>
    public sealed class SpawnDelegate : GameEvent<GameObject>
    {
    }

    /// <summary>A follower left the last spline of the chain.</summary>
    public sealed class CompleteDelegate : GameEvent<GameObject>
    {
    }
}
