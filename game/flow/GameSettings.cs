using Aftermath.Engine;

/// <summary>The game-wide settings asset "GameSettings", shared by every level scene.</summary>
public sealed class GameSettings : ScriptableObject
{
    public const string ResourceName = "GameSettings";

    public GameManager.Phase phase = GameManager.Phase.Rescue;
    public bool enableCheats;
    public bool autoLoad;
    public bool autoSave;
    public int membersToMachinesRatio;
    public int machineUpgradeLevel;

    /// <summary>The held asset, loaded by name on the first read and again whenever none is held.</summary>
    public static GameSettings? Instance
    {
        get
        {
            var slot = PerWorld<GameSettings>.Current;
            if (slot.Value == null) slot.Value = Resources.Load<GameSettings>(ResourceName);
            return slot.Value;
        }
        set => PerWorld<GameSettings>.Current.Value = value;
    }
}
