using Aftermath.Engine;

namespace Game.Tests;

/// <summary>Hands a level record to the cleaning manager before the scene's other creation steps, as the save manager does.</summary>
[DefaultExecutionOrder(-500)]
internal sealed class SavedStateApplier : MonoBehaviour
{
    public SaveLevelData? record;
    public CleaningManager? cleaningManager;

    protected override void Awake()
    {
        var level = record;
        if (level == null) return;
        if (cleaningManager != null) cleaningManager.SetSaveState(ref level);
    }
}
