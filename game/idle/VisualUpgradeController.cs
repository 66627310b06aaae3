using Aftermath.Engine;

namespace IdleFramework;

/// <summary>Shows scene objects only while an upgrade's level lies within [<see cref="minLevel"/>, <see cref="maxLevel"/>].</summary>
public sealed class VisualUpgradeController : MonoBehaviour
{
    [SerializeField] private UpgradeController? upgrade = null;
    public int minLevel;
    public int maxLevel = -1;
    public GameObject[] shownObjects = [];

    private readonly Action<UpgradeController> onUpgrade;

    public VisualUpgradeController() => onUpgrade = OnUpgrade;

    /// <summary>
    /// The upgrade followed; changing it moves the listener from the old upgrade to the new one. While disabled no
    /// listener is held (enabling adds it), so a change then cannot leave a second listener behind.
    /// </summary>
    public UpgradeController? Upgrade
    {
        get => upgrade;
        set
        {
            if (ReferenceEquals(upgrade, value)) return;
            bool listening = isActiveAndEnabled;
            if (listening && upgrade != null) upgrade.onUpgrade.RemoveListener(onUpgrade);
            upgrade = value;
            if (listening && upgrade != null) upgrade.onUpgrade.AddListener(onUpgrade);
        }
    }

    protected override void OnEnable()
    {
        if (upgrade != null) upgrade.onUpgrade.AddListener(onUpgrade);
    }

    protected override void OnDisable()
    {
        if (upgrade != null) upgrade.onUpgrade.RemoveListener(onUpgrade);
    }

    protected override void Start() => UpdateState();

    public void OnUpgrade(UpgradeController upgrade) => UpdateState();

    public void UpdateState()
    {
        if (upgrade == null) return;
        int level = upgrade.CurrentLevel;
        bool visible = level >= minLevel && (maxLevel < 0 || level <= maxLevel);
        foreach (var shown in shownObjects)
            if (shown != null) shown.SetActive(visible);
    }
}
