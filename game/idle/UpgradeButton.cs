using System.Globalization;
using Aftermath.Engine;

namespace IdleFramework;

/// <summary>The interface control that shows one upgrade (title, icon, level, price, advertised factor) and buys it.</summary>
public sealed class UpgradeButton : MonoBehaviour
{
    public Button? button;
    public Text? levelText;
    public Text? labelText;
    public Text? priceText;
    public Text? valueText;
    public Image? iconImage;
    public UpgradeController? upgrade;
    public MultiplierController? multiplier;

    private readonly Action onClick;

    // What the texts show now; a text is rebuilt only when its number changes, so an idle frame allocates nothing.
    private int shownLevel = int.MinValue;
    private float shownPrice = float.NaN;
    private float shownValue = float.NaN;

    public UpgradeButton() => onClick = OnClick;

    private IdleManager? game => IdleManager.Instance;

    protected override void OnEnable()
    {
        if (button != null) button.onClick.AddListener(onClick);
    }

    protected override void OnDisable()
    {
        if (button != null) button.onClick.RemoveListener(onClick);
    }

    protected override void Start() => UpdateState();

    protected override void Update()
    {
        if (button != null) button.interactable = upgrade != null && upgrade.enabled && game != null && upgrade.CanUpgrade();
        UpdateState();
    }

    public void OnClick()
    {
        if (upgrade != null) upgrade.Upgrade();
    }

    public void UpdateState()
    {
        bool hasUpgrade = upgrade != null;
        string? label = hasUpgrade ? upgrade!.Title : "Upgrade";
        Sprite? icon = hasUpgrade ? upgrade!.Icon : null;
        int levelNumber = hasUpgrade ? upgrade!.CurrentLevel + 1 : 1;
        float price = hasUpgrade ? upgrade!.GetCurrentPrice() : 0f;
        float value = hasUpgrade ? (multiplier == null ? 1f : multiplier.GetCurrentMultiplier()) * 100f : 0f;

        if (labelText != null) labelText.text = label ?? string.Empty;
        if (iconImage != null) iconImage.sprite = icon;
        if (levelText != null && levelNumber != shownLevel)
        {
            shownLevel = levelNumber;
            levelText.text = levelNumber.ToString(CultureInfo.InvariantCulture);
        }
        if (priceText != null && !price.Equals(shownPrice))
        {
            shownPrice = price;
            priceText.text = Extensions.FormatCoins(price);
        }
        if (valueText != null && !value.Equals(shownValue))
        {
            shownValue = value;
            valueText.text = "+" + Extensions.FormatCoins(value) + "%";
        }
    }
}
