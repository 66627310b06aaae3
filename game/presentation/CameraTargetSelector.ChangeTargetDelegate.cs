using Aftermath.Engine;

namespace IdleFramework;

public sealed partial class CameraTargetSelector
{
    /// <summary>Raised with the new selection (or none).</summary>
    public sealed class ChangeTargetDelegate : GameEvent<CameraTarget?>
    {
    }
}
