using Aftermath.Engine;

namespace IdleFramework;

/// <summary>The money counter, the level number and the level progress bar, kept current each frame, and the level-up button.</summary>
public sealed class InterfaceManager : MonoBehaviour
{
    public IdleManager? Game;
    public Text? moneyText;
    public Text? levelText;
    public Image? levelProgress;
    public GameObject? levelInfo;
    public Button? levelUpButton;
    public LevelUpPopup? levelUpPopup;

    private readonly Action onLevelUpClick;
    private int shownLevel = -1;

    public InterfaceManager() => onLevelUpClick = LevelUpButton_OnClick;

    protected override void Awake()
    {
        ToggleLevelUpButton(false);
        Game = IdleManager.Instance;
    }

    // A reward left uncollected before a restart or a town change is still there to collect.
    protected override void Start()
    {
        if (Game is { LevelUpReward: > 0f }) ToggleLevelUpButton(true);
    }

    protected override void OnEnable()
    {
        if (levelUpButton != null) levelUpButton.onClick.AddListener(onLevelUpClick);
    }

    protected override void OnDisable()
    {
        if (levelUpButton != null) levelUpButton.onClick.RemoveListener(onLevelUpClick);
    }

    protected override void Update()
    {
        var game = Game;
        if (game == null) return;
        if (moneyText != null) moneyText.text = Extensions.FormatCoins(game.money);
        // The label is rebuilt only when the level changes, so a steady frame builds no string.
        if (levelText != null && game.level != shownLevel)
        {
            shownLevel = game.level;
            levelText.text = "LEVEL " + (shownLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (levelProgress != null) levelProgress.fillAmount = game.xp / game.GetCurrentLevelXp();
    }

    /// <summary>Shows the level-up button in place of the level display, or the reverse.</summary>
    public void ToggleLevelUpButton(bool active)
    {
        if (levelUpButton != null) levelUpButton.gameObject.SetActive(active);
        if (levelInfo != null) levelInfo.SetActive(!active);
    }

    public void LevelUpButton_OnClick()
    {
        var popup = LevelUpPopup.Instance;
        if (popup != null) popup.Toggle(true, false);
    }
}
