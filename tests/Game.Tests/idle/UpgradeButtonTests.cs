/*
 * Checks the upgrade card: its texts, its state and whether its button can be clicked, for given
 * money, level and limit. Build puts a canvas, a button and text widgets together and wires them
 * to an UpgradeButton, optionally with an upgrade and a multiplier. Tests change money, level or
 * style and then step the host, because the card is refreshed during a frame; only after that do
 * they read the widgets. Purchases go either through a scripted tap or straight through OnClick.
 */
using System.Numerics;
using Aftermath.Engine;
using IdleFramework;

namespace Game.Tests.idle;

public class UpgradeButtonTests
{
    /// <summary>
    /// Keeps the card and its widgets together, so tests can read what the card wrote without
    /// searching the scene.
    /// </summary>
    private sealed class Panel
    {
        public required UpgradeButton Control;
        public required Button Button;
        public required Text Level, Label, Price, Value;
        public required Image Icon;
    }

    /// <summary>
    /// Anchors and pivot are all at zero, so x and y give the lower left corner of a 100 by 40
    /// rectangle. Taps in the tests rely on this to hit the button and miss the texts.
    /// </summary>
    private static T Widget<T>(Transform parent, string name, float x, float y) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rect = RectTransform.Of(go);
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(x, y);
        rect.sizeDelta = new Vector2(100f, 40f);
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    /// <summary>
    /// Both arguments may be null; the card must then show placeholders or leave out what it cannot
    /// work out.
    /// </summary>
    private static Panel Build(UpgradeController? upgrade, MultiplierController? multiplier)
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var button = Widget<Image>(canvas.transform, "button", 0f, 0f).gameObject.AddComponent<Button>();
        // Control is required but can only be built once the widgets exist, since its
        // configuration reads them from this panel. It therefore starts as null and is filled in
        // right after.
        var panel = new Panel
        {
            Button = button,
            Level = Widget<Text>(canvas.transform, "level", 200f, 0f),
            Label = Widget<Text>(canvas.transform, "label", 200f, 50f),
            Price = Widget<Text>(canvas.transform, "price", 200f, 100f),
            Value = Widget<Text>(canvas.transform, "value", 200f, 150f),
            Icon = Widget<Image>(canvas.transform, "icon", 200f, 200f),
            Control = null!,
        };
        panel.Control = Designer.Add<UpgradeButton>("upgrade button", b =>
        {
            b.button = button;
            b.levelText = panel.Level;
            b.labelText = panel.Label;
            b.priceText = panel.Price;
            b.valueText = panel.Value;
            b.iconImage = panel.Icon;
            b.upgrade = upgrade;
            b.multiplier = multiplier;
        });
        return panel;
    }

    [Fact]
    public void TapOnTheButtonBuysWhenAffordableAndTheTextsFollow()
    {
        // The fast-forward timeout is set because the test later checks that tapping the button
        // leaves fastForwardTapTime at zero.
        using var f = new EconomyFixture(configure: m => m.fastForwardTapTimeout = 5f);
        var icon = new Sprite("Icons/Crew");
        var upgrade = EconomyFixture.Upgrade("crew", u =>
        {
            u.title = "Crew";
            u.icon = icon;
            u.basePrice = 1_000f;
            u.priceIncrease = 11_345f;
        });
        var multiplier = EconomyFixture.Multiplier(upgrade, m => m.multiplierIncrease = 0.5f);
        var panel = Build(upgrade, multiplier);
        var input = new InputScript(f.Host);
        int bought = 0, refused = 0;
        panel.Control.onBought.AddListener(() => bought++);
        panel.Control.onRefused.AddListener(() => refused++);

        // One short of the price of 1,000, the closest miss in whole coins.
        f.Game.money = 999f;
        input.Step();
        Assert.False(panel.Button.interactable);
        // The level text is one above the stored level, so level 0 reads "1". The multiplier's
        // factor of 1 reads "+100%".
        Assert.Equal(("Crew", "1", "1,000", "+100%"), (panel.Label.text, panel.Level.text, panel.Price.text, panel.Value.text));
        Assert.Same(icon, panel.Icon.sprite);

        // The middle of the button, which covers 0 to 100 by 0 to 40. A tap on a button that is
        // not interactable buys nothing but still raises onRefused.
        input.Tap(new Vector2(50f, 20f));
        Assert.Equal(0, upgrade.level); // not clickable: nothing bought
        Assert.Equal((0, 1), (bought, refused));

        f.Game.money = 1_000f;
        // A frame must pass between the change of money and the tap, so that the button has become
        // clickable again.
        input.Step();
        Assert.True(panel.Button.interactable);
        input.Tap(new Vector2(50f, 20f));
        Assert.Equal((1, 0f), (upgrade.level, f.Game.money));
        // The tap that spent the last coin bought; it is not also refused for the money now missing.
        Assert.Equal((1, 1), (bought, refused));
        Assert.Equal(0f, f.Game.fastForwardTapTime); // a tap on the interface is no fast-forward tap
        // The next price is 1,000 + 11,345 * 1 = 12,345, shortened to "12.3K". The factor is now 1
        // + 0.5 = 1.5.
        Assert.Equal(("2", "12.3K", "+150%"), (panel.Level.text, panel.Price.text, panel.Value.text));
    }

    /// <summary>
    /// The upgrade stays at level 0, so the factor is the base multiplier itself, times 100 and
    /// with a thousands separator.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "+1,250%")]
    [InlineData(1.5f, "+150%")]
    public void ValueShowsTheAdvertisedFactorAsPercent(float factor, string expected)
    {
        using var f = new EconomyFixture();
        var upgrade = EconomyFixture.Upgrade("u");
        var panel = Build(upgrade, EconomyFixture.Multiplier(upgrade, m => m.baseMultiplier = factor));
        f.Host.Step();
        Assert.Equal(expected, panel.Value.text);
    }

    // A crew of 2 or a care time of 5 s read as themselves, with what the next purchase makes of them, not as "+200%"
    // or "+500%"; once no level is left to buy, or a level changes nothing a player sees, the line shows the value alone.
    [Theory]
    [InlineData(UpgradeButton.ValueStyle.Count, 2f, MultiplierController.IncreaseMethod.Value, 1f, 0, 6, "2 \u2192 3")]
    [InlineData(UpgradeButton.ValueStyle.Count, 2f, MultiplierController.IncreaseMethod.Value, 1f, 5, 6, "7 \u2192 8")]
    [InlineData(UpgradeButton.ValueStyle.Count, 2f, MultiplierController.IncreaseMethod.Value, 1f, 6, 6, "8")]
    [InlineData(UpgradeButton.ValueStyle.Count, 1f, MultiplierController.IncreaseMethod.Value, 0.4f, 1, -1, "1")]
    [InlineData(UpgradeButton.ValueStyle.Seconds, 5f, MultiplierController.IncreaseMethod.Percent, -0.1f, 0, 10, "5.0 s \u2192 4.5 s")]
    [InlineData(UpgradeButton.ValueStyle.Seconds, 5f, MultiplierController.IncreaseMethod.Value, -0.25f, 7, 8, "3.3 s \u2192 3.0 s")]
    [InlineData(UpgradeButton.ValueStyle.Seconds, 5f, MultiplierController.IncreaseMethod.Value, -0.25f, 8, 8, "3.0 s")]
    [InlineData(UpgradeButton.ValueStyle.Seconds, 5f, MultiplierController.IncreaseMethod.Value, -0.25f, 0, 0, "5.0 s")]
    [InlineData(UpgradeButton.ValueStyle.Percent, 2f, MultiplierController.IncreaseMethod.Value, 1f, 0, 6, "+200%")]
    public void CountsAndDurationsShowWhatTheNextLevelGives(UpgradeButton.ValueStyle style, float baseValue,
        MultiplierController.IncreaseMethod method, float increase, int level, int maxLevel, string expected)
    {
        // Counts are cut down, not rounded: at level 1 with steps of 0.4 the value is 1.4 and the
        // next 1.8, both read "1", and so no arrow appears. Seconds are rounded to one decimal: 5
        // - 0.25 * 7 = 3.25 reads "3.3 s". A limit of -1 means there is always a next level, while
        // a limit of 0 means there is none even at level 0.
        using var f = new EconomyFixture();
        var upgrade = EconomyFixture.Upgrade("u", u => u.maxLevel = maxLevel);
        var multiplier = EconomyFixture.Multiplier(upgrade, m =>
        {
            m.baseMultiplier = baseValue;
            m.increaseMethod = method;
            m.multiplierIncrease = increase;
        });
        var panel = Build(upgrade, multiplier);
        panel.Control.valueStyle = style;
        // The level is set directly, so no money is needed. It must happen before the step that
        // writes the text.
        upgrade.level = level;
        f.Host.Step();
        Assert.Equal(expected, panel.Value.text);
    }

    /// <summary>
    /// Factors show one or two decimals: 1 reads "x1.0", 1 + 0.15 * 2 reads "x1.3", and 1.5^3 =
    /// 3.375 is rounded to "x3.38". At the limit of 10 the value 2.5 stands alone.
    /// </summary>
    [Theory]
    [InlineData(1f, MultiplierController.IncreaseMethod.Value, 0.15f, 0, 10, "x1.0 \u2192 x1.15")]
    [InlineData(1f, MultiplierController.IncreaseMethod.Value, 0.15f, 1, 10, "x1.15 \u2192 x1.3")]
    [InlineData(1f, MultiplierController.IncreaseMethod.Value, 0.15f, 10, 10, "x2.5")]
    [InlineData(1f, MultiplierController.IncreaseMethod.Percent, 0.5f, 2, -1, "x2.25 \u2192 x3.38")]
    public void ASpeedReadsAsItsFactorAndTheNextOne(float baseValue, MultiplierController.IncreaseMethod method, float increase,
        int level, int maxLevel, string expected)
    {
        using var f = new EconomyFixture();
        var upgrade = EconomyFixture.Upgrade("speed", u => u.maxLevel = maxLevel);
        var panel = Build(upgrade, EconomyFixture.Multiplier(upgrade, m =>
        {
            m.baseMultiplier = baseValue;
            m.increaseMethod = method;
            m.multiplierIncrease = increase;
        }));
        panel.Control.valueStyle = UpgradeButton.ValueStyle.Multiplier;
        upgrade.level = level;
        f.Host.Step();
        Assert.Equal(expected, panel.Value.text);
    }

    /// <summary>
    /// Names the setups of the next test, which turns them into level, limit and enabled flag. It
    /// has to be public because a public test method takes it as a parameter.
    /// </summary>
    public enum CardCase { Affordable, ExactlyEnough, FarTooDear, JustShort, SwitchedOff, SwitchedOffAndPoor, Maxed, MaxedAndPoor, NothingToBuy }

    // Each state reads in words, not only in the pale or green tint: a price of 50 at level 0 of 3 unless a case
    // says otherwise, the upgrade switched off for "all busy".
    [Theory]
    [InlineData(CardCase.Affordable, 280f, UpgradeButton.State.Affordable, "tap to buy", "50", true)]
    [InlineData(CardCase.ExactlyEnough, 50f, UpgradeButton.State.Affordable, "tap to buy", "50", true)]
    [InlineData(CardCase.FarTooDear, 30f, UpgradeButton.State.TooExpensive, "need 20 more", "50", false)]
    [InlineData(CardCase.JustShort, 49.6f, UpgradeButton.State.TooExpensive, "need 1 more", "50", false)]
    [InlineData(CardCase.SwitchedOff, 280f, UpgradeButton.State.NotNeeded, "all busy", "50", false)]
    [InlineData(CardCase.SwitchedOffAndPoor, 0f, UpgradeButton.State.NotNeeded, "all busy", "50", false)]
    [InlineData(CardCase.Maxed, 1e6f, UpgradeButton.State.Maxed, "", "MAX", false)]
    [InlineData(CardCase.MaxedAndPoor, 0f, UpgradeButton.State.Maxed, "", "MAX", false)]
    [InlineData(CardCase.NothingToBuy, 1e6f, UpgradeButton.State.Maxed, "", "MAX", false)]
    public void EveryCardStateReadsInWords(CardCase card, float money, UpgradeButton.State state, string stateLine, string price, bool clickable)
    {
        // The cases fix which state wins: a reached limit comes before missing money, and so does
        // a switched-off upgrade, which reads "all busy" even with no money. The missing amount is
        // rounded up, so being 0.4 short at 49.6 reads "need 1 more" and never "need 0 more".
        using var f = new EconomyFixture();
        var upgrade = EconomyFixture.Upgrade("crew", u =>
        {
            u.basePrice = 50f;
            // A limit of 0 counts as maxed at level 0, before anything was bought.
            u.maxLevel = card == CardCase.NothingToBuy ? 0 : 3;
        });
        var panel = Build(upgrade, null);
        // The state text and coin are attached before the first step, so that step already fills
        // them in.
        var (stateText, coin) = StateWidgets(panel);
        panel.Control.notNeededReason = "all busy";
        if (card is CardCase.Maxed or CardCase.MaxedAndPoor) upgrade.level = 3;
        if (card is CardCase.SwitchedOff or CardCase.SwitchedOffAndPoor) upgrade.enabled = false;
        f.Game.money = money;
        f.Host.Step();
        Assert.Equal((state, stateLine, price, clickable), (panel.Control.CurrentState, stateText.text, panel.Price.text, panel.Button.interactable));
        // The coin belongs to a price, so it is hidden once the price reads "MAX", and only then.
        Assert.Equal(state != UpgradeButton.State.Maxed, coin.activeSelf);
    }

    [Fact]
    public void TheStateLineFollowsMoneyAndPurchasesUpToMax()
    {
        using var f = new EconomyFixture();
        var upgrade = EconomyFixture.Upgrade("crew", u =>
        {
            u.basePrice = 50f;
            u.priceIncrease = 50f;
            u.maxLevel = 2;
        });
        var panel = Build(upgrade, null);
        var (stateText, coin) = StateWidgets(panel);
        f.Game.money = 120f;
        f.Host.Step();
        Assert.Equal(("tap to buy", "50"), (stateText.text, panel.Price.text));
        panel.Control.OnClick(); // 70 left, the next level costs 100
        f.Host.Step();
        Assert.Equal(("need 30 more", "100"), (stateText.text, panel.Price.text));
        // Exactly the price of level 2 is enough. This purchase reaches the limit, so the card
        // ends on "MAX" instead of another price.
        f.Game.money = 100f;
        f.Host.Step();
        Assert.Equal("tap to buy", stateText.text);
        panel.Control.OnClick();
        f.Host.Step();
        Assert.Equal(("", "MAX", false), (stateText.text, panel.Price.text, coin.activeSelf));
    }

    /// <summary>
    /// Adds the two optional widgets that Build leaves out. The text joins the button's canvas,
    /// while the coin can be a bare object because only its active flag is checked.
    /// </summary>
    private static (Text State, GameObject Coin) StateWidgets(Panel panel)
    {
        var stateText = Widget<Text>(panel.Button.transform.parent!, "state", 200f, 250f);
        var coin = new GameObject("coin");
        panel.Control.stateText = stateText;
        panel.Control.priceIcon = coin;
        return (stateText, coin);
    }

    /// <summary>
    /// Each level adds 1 to a base of 2, and the limit is 2. The arrow therefore disappears after
    /// the second purchase, when there is no next value. Money is not set, so both purchases depend
    /// on the fixture's defaults being enough.
    /// </summary>
    [Fact]
    public void TheNextValueFollowsAPurchase()
    {
        using var f = new EconomyFixture();
        var upgrade = EconomyFixture.Upgrade("crew", u => u.maxLevel = 2);
        var panel = Build(upgrade, EconomyFixture.Multiplier(upgrade, m =>
        {
            m.baseMultiplier = 2f;
            m.multiplierIncrease = 1f;
        }));
        panel.Control.valueStyle = UpgradeButton.ValueStyle.Count;
        f.Host.Step();
        Assert.Equal("2 \u2192 3", panel.Value.text);
        panel.Control.OnClick();
        f.Host.Step();
        Assert.Equal("3 \u2192 4", panel.Value.text);
        panel.Control.OnClick();
        f.Host.Step();
        Assert.Equal("4", panel.Value.text);
    }

    [Fact]
    public void WithoutAnUpgradeItShowsPlaceholdersAndIsNeverClickable()
    {
        using var f = new EconomyFixture();
        // Plenty of money, so a button that cannot be clicked is due to the missing upgrade and
        // not to the price.
        f.Game.money = 1e6f;
        var panel = Build(null, null);
        f.Host.Step();
        Assert.False(panel.Button.interactable);
        Assert.Equal(("Upgrade", "1", "0", "+0%"), (panel.Label.text, panel.Level.text, panel.Price.text, panel.Value.text));
        Assert.Null(panel.Icon.sprite);
    }

    [Fact]
    public void LimitOfZeroOrADisabledUpgradeIsNeverClickable()
    {
        using var f = new EconomyFixture();
        f.Game.money = 1e6f;
        var locked = Build(EconomyFixture.Upgrade("locked", u => u.maxLevel = 0), null);
        var disabledUpgrade = EconomyFixture.Upgrade("off");
        var disabled = Build(disabledUpgrade, null);
        // Switched off only after its card was built, which shows that the card follows the flag
        // and does not just read it once.
        disabledUpgrade.enabled = false;
        f.Host.Step();
        Assert.False(locked.Button.interactable);
        Assert.False(disabled.Button.interactable);
    }
}
