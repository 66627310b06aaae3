using System.Globalization;
using Aftermath.Engine;

namespace IdleFramework;

/// <summary>The interface control that shows one upgrade (title, icon, level, price, advertised factor) and buys it.</summary>
public sealed class UpgradeButton : MonoBehaviour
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
        /// <summary>The factor itself, for a speed: "x1.0 → x1.15"; "x2.5" once no level is left to buy.</summary>
        Multiplier = 3,
    }

    /// <summary>
    /// Why the card can or cannot be bought now. Each state has its own words on the card, because a pale card alone
    /// does not say whether the player lacks money, the purchase would do nothing now, or nothing is left to buy.
    /// </summary>
    public enum State
    {
        /// <summary>No upgrade is bound: placeholder texts, never clickable.</summary>
        None = 0,
        /// <summary>Clickable: the money covers the price.</summary>
        Affordable = 1,
        /// <summary>The price is more than the money; the card says how much is missing.</summary>
        TooExpensive = 2,
        /// <summary>The upgrade is switched off for now (every injured person already has a rescuer); the card gives the reason.</summary>
        NotNeeded = 3,
        /// <summary>No level is left to buy: the price reads "MAX".</summary>
        Maxed = 4,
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
    /// <summary>The line that reads the card's state in words: "tap to buy", "need 20 more", the reason, or nothing at MAX.</summary>
    public Text? stateText;
    /// <summary>The coin beside the price, hidden when the price reads "MAX".</summary>
    public GameObject? priceIcon;
    /// <summary>The word shown while the upgrade is switched off, such as "all busy" on a crew card.</summary>
    public string notNeededReason = "not now";
    public string affordableText = "tap to buy";

    private readonly Action onClick;

    // What the texts show now; a text is rebuilt only when its number changes, so an idle frame allocates nothing.
    private int shownLevel = int.MinValue;
    private float shownPrice = float.NaN;
    private float shownValue = float.NaN;
    private float shownNext = float.NaN;
    private State shownState = (State)(-1);
    private float shownMissing = float.NaN;
    private bool shownMax;

    private readonly Action onDisabledClick;

    public UpgradeButton()
    {
        onClick = OnClick;
        onDisabledClick = OnDisabledClick;
    }

    private IdleManager? game => IdleManager.Instance;

    protected override void OnEnable()
    {
        if (button == null) return;
        button.onClick.AddListener(onClick);
        button.onDisabledClick.AddListener(onDisabledClick);
    }

    protected override void OnDisable()
    {
        if (button == null) return;
        button.onClick.RemoveListener(onClick);
        button.onDisabledClick.RemoveListener(onDisabledClick);
    }

    protected override void Start() => UpdateState();

    /// <summary>The card's state as of the last <see cref="UpdateState"/>.</summary>
    public State CurrentState { get; private set; }

    protected override void Update()
    {
        if (button != null) button.interactable = upgrade != null && upgrade.enabled && game != null && upgrade.CanUpgrade();
        UpdateState();
    }

    // The order matters: a maxed card reads MAX even while switched off or too dear, and a switched-off card gives
    // its reason before any talk of money, since money would not make it clickable.
    private State Classify(float price)
    {
        var u = upgrade;
        if (u == null) return State.None;
        if (!HasLevelToBuy(u)) return State.Maxed;
        if (!u.enabled) return State.NotNeeded;
        var idle = game;
        if (idle == null || price > idle.money) return State.TooExpensive;
        return State.Affordable;
    }

    public void OnClick()
    {
        if (upgrade == null) return;
        int before = upgrade.CurrentLevel;
        upgrade.Upgrade();
        if (upgrade.CurrentLevel != before) onBought.Invoke();
    }

    /// <summary>A tap on the greyed card: refused when a level is left to buy (the money is short), not when the card is full.</summary>
    public void OnDisabledClick()
    {
        if (upgrade == null || !upgrade.enabled) return;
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
        var state = Classify(price);
        CurrentState = state;
        bool max = state == State.Maxed;
        if (priceText != null && (!price.Equals(shownPrice) || max != shownMax))
        {
            shownPrice = price;
            shownMax = max;
            priceText.text = max ? "MAX" : Extensions.FormatCoins(price);
            if (priceIcon != null) priceIcon.SetActive(!max);
        }
        if (stateText != null) ShowState(state, price);
        if (valueText != null && (!value.Equals(shownValue) || !next.Equals(shownNext)))
        {
            shownValue = value;
            shownNext = next;
            valueText.text = ValueLine(value, next);
        }
    }

    private static bool HasLevelToBuy(UpgradeController upgrade) => upgrade.MaxLevel < 0 || upgrade.CurrentLevel < upgrade.MaxLevel;

    private void ShowState(State state, float price)
    {
        // Whole coins, rounded up: 49.6 of a price of 50 is still one coin short, never "need 0 more".
        float missing = state == State.TooExpensive ? MathF.Ceiling(price - (game?.money ?? 0f)) : 0f;
        if (state == shownState && missing.Equals(shownMissing)) return;
        shownState = state;
        shownMissing = missing;
        stateText!.text = state switch
        {
            State.Affordable => affordableText,
            State.TooExpensive => "need " + Extensions.FormatCoins(missing) + " more",
            State.NotNeeded => notNeededReason,
            _ => string.Empty,
        };
    }

    private string ValueLine(float value, float next)
    {
        if (valueStyle == ValueStyle.Percent) return "+" + Extensions.FormatCoins(value * 100f) + "%";
        string now = Quantity(value);
        if (float.IsNaN(next)) return now;
        string then = Quantity(next);
        return then == now ? now : now + " \u2192 " + then;
    }

    // Heads are counted as the phase managers count them: the whole part of the factor. A speed keeps its second
    // decimal (x1.15), since the steps are that small.
    private string Quantity(float value) => valueStyle switch
    {
        ValueStyle.Count => MathF.Floor(value).ToString(CultureInfo.InvariantCulture),
        ValueStyle.Multiplier => "x" + value.ToString("0.0#", CultureInfo.InvariantCulture),
        _ => value.ToString("0.0", CultureInfo.InvariantCulture) + " s",
    };
}
