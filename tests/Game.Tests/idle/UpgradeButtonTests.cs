using System.Numerics;
using Aftermath.Engine;
using IdleFramework;

namespace Game.Tests.idle;

public class UpgradeButtonTests
{
    private sealed class Panel
    {
        public required UpgradeButton Control;
        public required Button Button;
        public required Text Level, Label, Price, Value;
        public required Image Icon;
    }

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

    private static Panel Build(UpgradeController? upgrade, MultiplierController? multiplier)
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var button = Widget<Image>(canvas.transform, "button", 0f, 0f).gameObject.AddComponent<Button>();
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

        f.Game.money = 999f;
        input.Step();
        Assert.False(panel.Button.interactable);
        Assert.Equal(("Crew", "1", "1,000", "+100%"), (panel.Label.text, panel.Level.text, panel.Price.text, panel.Value.text));
        Assert.Same(icon, panel.Icon.sprite);

        input.Tap(new Vector2(50f, 20f));
        Assert.Equal(0, upgrade.level); // not clickable: nothing bought

        f.Game.money = 1_000f;
        input.Step();
        Assert.True(panel.Button.interactable);
        input.Tap(new Vector2(50f, 20f));
        Assert.Equal((1, 0f), (upgrade.level, f.Game.money));
        Assert.Equal(0f, f.Game.fastForwardTapTime); // a tap on the interface is no fast-forward tap
        Assert.Equal(("2", "12.3K", "+150%"), (panel.Level.text, panel.Price.text, panel.Value.text));
    }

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
        upgrade.level = level;
        f.Host.Step();
        Assert.Equal(expected, panel.Value.text);
    }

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
        disabledUpgrade.enabled = false;
        f.Host.Step();
        Assert.False(locked.Button.interactable);
        Assert.False(disabled.Button.interactable);
    }
}
