using System.Globalization;
using Aftermath.Engine;

namespace IdleFramework;

/// <summary>The interface control that shows one upgrade (title, icon, level, price, advertised factor) and buys it.</summary>
public sealed class UpgradeButton : MonoBehaviour, IPointerClickHandler
{
    public sealed class BoughtEvent : GameEvent { }

    public sealed class RefusedEvent : GameEvent { }

    /// <summary>
    /// How the value line reads the advertised factor. A factor that speeds things up reads as a percentage; a head
    /// count or a duration reads as itself, with what the next purchase makes of it, because "+500%" for a care time
    /// of 5 s would read as a gain and say nothing of what buying does.
    /// </summary>
    public enum ValueStyle
    {
        /// <summary>The factor × 100: "+150%" for 1.5.</summary>
        Percent = 0,
        /// <summary>Whole heads, as the crews count them: "2 → 3"; "8" once no level is left to buy.</summary>
        Count = 1,
        /// <summary>Seconds: "5.0 s → 4.5 s"; "3.0 s" once no level is left to buy.</summary>
        Seconds = 2,
    }

    public Button? button;
    public Text? levelText;
    public Text? labelText;
    public Text? priceText;
    public Text? valueText;
    public Image? iconImage;
    public UpgradeController? upgrade;
    public MultiplierController? multiplier;
    public ValueStyle valueStyle = ValueStyle.Percent;
    /// <summary>A level was bought through this card.</summary>
    public BoughtEvent onBought = new();
    /// <summary>The card was tapped while it could not buy (too little money); a full card refuses nothing.</summary>
    public RefusedEvent onRefused = new();

    private readonly Action onClick;

    // What the texts show now; a text is rebuilt only when its number changes, so an idle frame allocates nothing.
    private int shownLevel = int.MinValue;
    private float shownPrice = float.NaN;
    private float shownValue = float.NaN;
    private float shownNext = float.NaN;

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
        if (upgrade == null) return;
        int before = upgrade.CurrentLevel;
        upgrade.Upgrade();
        if (upgrade.CurrentLevel != before) onBought.Invoke();
    }

    /// <summary>
    /// Hears every tap on the card, also while its button is greyed out. The button's state is the one this frame's
    /// <see cref="Update"/> has not yet refreshed, so a tap that just bought the last affordable level is not refused.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (button == null || button.interactable || upgrade == null || !upgrade.enabled) return;
        if (HasLevelToBuy(upgrade)) onRefused.Invoke();
    }

    public void UpdateState()
    {
        bool hasUpgrade = upgrade != null;
        string? label = hasUpgrade ? upgrade!.Title : "Upgrade";
        Sprite? icon = hasUpgrade ? upgrade!.Icon : null;
        int levelNumber = hasUpgrade ? upgrade!.CurrentLevel + 1 : 1;
        float price = hasUpgrade ? upgrade!.GetCurrentPrice() : 0f;
        float value = hasUpgrade ? (multiplier == null ? 1f : multiplier.GetCurrentMultiplier()) : 0f;
        // What the next level makes of the factor; NaN when the line shows no next value.
        float next = valueStyle != ValueStyle.Percent && hasUpgrade && multiplier != null && HasLevelToBuy(upgrade!)
            ? multiplier.GetNextMultiplier()
            : float.NaN;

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
        if (valueText != null && (!value.Equals(shownValue) || !next.Equals(shownNext)))
        {
            shownValue = value;
            shownNext = next;
            valueText.text = ValueLine(value, next);
        }
    }

    private static bool HasLevelToBuy(UpgradeController upgrade) => upgrade.MaxLevel < 0 || upgrade.CurrentLevel < upgrade.MaxLevel;

    private string ValueLine(float value, float next)
    {
        if (valueStyle == ValueStyle.Percent) return "+" + Extensions.FormatCoins(value * 100f) + "%";
        string now = Quantity(value);
        if (float.IsNaN(next)) return now;
        string then = Quantity(next);
        return then == now ? now : now + " \u2192 " + then;
    }

    // Heads are counted as the phase managers count them: the whole part of the factor.
    private string Quantity(float value) => valueStyle == ValueStyle.Count
        ? MathF.Floor(value).ToString(CultureInfo.InvariantCulture)
        : value.ToString("0.0", CultureInfo.InvariantCulture) + " s";
}
