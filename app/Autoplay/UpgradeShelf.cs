using Aftermath.Engine;
using IdleFramework;

namespace Aftermath.App.Autoplay;

/// <summary>
/// The upgrades a player sees on offer this frame: every shown upgrade button whose upgrade can still rise, affordable
/// or not, with its price and the value of its next level. Filled again each frame into the same storage.
/// </summary>
public sealed class UpgradeShelf
{
    private readonly List<UpgradeButton> buttons = new();
    private readonly List<float> prices = new();

    public int Count => buttons.Count;

    public UpgradeController this[int index] => buttons[index].upgrade!;

    public UpgradeButton Button(int index) => buttons[index];

    public float Price(int index) => prices[index];

    /// <summary>
    /// How much the next level raises the pace of what the button's factor drives: 0.5 when a crew of 2 grows to 3,
    /// and also 0.5 when a 3-second step shrinks to 2 (whichever way the factor moves, it is the ratio of the two
    /// values less 1). 0 for an upgrade whose button advertises no factor. Worked out when asked, since only some
    /// strategies ask.
    /// </summary>
    public float Value(int index) => NextLevelValue(buttons[index].multiplier);

    public void Clear()
    {
        buttons.Clear();
        prices.Clear();
    }

    /// <summary>Puts the button on the shelf when a player could buy its upgrade given the money.</summary>
    public void Offer(UpgradeButton button)
    {
        var upgrade = button.upgrade;
        if (upgrade == null || !upgrade.enabled || !button.isActiveAndEnabled) return;
        if (button.button == null || !button.button.isActiveAndEnabled) return;
        if (upgrade.MaxLevel >= 0 && upgrade.CurrentLevel >= upgrade.MaxLevel) return;
        buttons.Add(button);
        prices.Add(upgrade.GetCurrentPrice());
    }

    // The button shows the player the same two values ("2 → 3", "5.0 s → 4.5 s").
    private static float NextLevelValue(MultiplierController? multiplier)
    {
        if (multiplier == null) return 0f;
        float now = multiplier.GetCurrentMultiplier();
        float next = multiplier.GetNextMultiplier();
        if (now <= 0f || next <= 0f) return 0f;
        return MathF.Max(next / now, now / next) - 1f;
    }
}
