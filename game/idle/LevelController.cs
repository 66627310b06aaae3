using Aftermath.Engine;

/// <summary>Replaces the experience need and the reward of one level, for levels the formulas do not suit.</summary>
public sealed class LevelController : MonoBehaviour
{
    [SerializeField] private bool overrideLevel = false;
    [SerializeField] private int level = 0;
    [SerializeField] private float levelXp = 100f;
    [SerializeField] private float levelReward = 500f;

    public bool OverrideLevel => overrideLevel;
    public int Level => level;
    public float LevelXp => levelXp;
    public float LevelReward => levelReward;
}
