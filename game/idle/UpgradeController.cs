using Aftermath.Engine;

namespace IdleFramework;

/// <summary>
/// Something the player buys to raise its level by one. Its price grows with the level; it may derive its base price
/// and its level from a base upgrade. Bought levels are kept in the preference store under <see cref="prefix"/>.
/// </summary>
public class UpgradeController : MonoBehaviour
{
    /// <summary><c>Value</c>: base + increase × level^power (or base + addend); <c>Percent</c>: base × (1 + increase)^level (or base × factor).</summary>
    public enum IncreaseMethod
    {
        Value = 0,
        Percent = 1,
    }

    public string? id;
    public string? title;
    public Sprite? icon;
    public UpgradeController? baseUpgrade;
    public IncreaseMethod baseUpgradeIncreaseMethod = IncreaseMethod.Value;
    public float baseUpgradeIncrease = 1f;
    public float basePrice;
    public bool inheritLevel;
    public bool inheritPrice;
    public IncreaseMethod increaseMethod = IncreaseMethod.Value;
    public float priceIncrease;
    public float priceIncreasePower = 1f;
    public int level;
    public int maxLevel = -1;
    public UpgradeEvent onUpgrade = new();
    public string? prefix;

    public string? Id => id;
    public string? Title => title;
    public Sprite? Icon => icon;
    public string? Prefix => prefix;
    public float PriceIncrease => priceIncrease;
    public int Level => level;

    /// <summary>Negative: unlimited; 0: nothing can be bought; n: purchases while the level is below n, and levels capped at n.</summary>
    public int MaxLevel
    {
        get => maxLevel;
        set => maxLevel = value;
    }

    public bool InheritLevel => baseUpgrade != null && inheritLevel;
    public bool InheritPrice => baseUpgrade != null && inheritPrice;

    /// <summary>The bought levels plus, when inheriting, the base upgrade's level; capped by a positive <see cref="maxLevel"/>.</summary>
    public int CurrentLevel => Cap(InheritLevel ? level + baseUpgrade!.CurrentLevel : level);

    public int CurrentRelativeLevel => Cap(level);

    public float BasePrice => GetBasePrice();
    public float CurrentPrice => GetCurrentPrice();

    private string LevelKey => prefix + "_level";

    protected override void Awake() => level = PlayerPrefs.GetInt(LevelKey, 0);

    public float GetBasePrice()
    {
        if (baseUpgrade == null) return basePrice;
        float a = InheritPrice ? baseUpgrade.GetCurrentPrice() : baseUpgrade.GetBasePrice();
        return baseUpgradeIncreaseMethod switch
        {
            IncreaseMethod.Value => a + baseUpgradeIncrease,
            IncreaseMethod.Percent => a * baseUpgradeIncrease,
            _ => basePrice,
        };
    }

    public float GetCurrentPrice()
    {
        float b = GetBasePrice();
        float l = CurrentLevel;
        return increaseMethod switch
        {
            IncreaseMethod.Value => b + priceIncrease * MathF.Pow(l, priceIncreasePower),
            IncreaseMethod.Percent => b * MathF.Pow(1f + priceIncrease, l),
            _ => b,
        };
    }

    public bool CanUpgrade()
    {
        var game = IdleManager.Instance;
        if (game == null || GetCurrentPrice() > game.money) return false;
        return maxLevel < 0 || CurrentLevel < maxLevel;
    }

    /// <summary>Buys one level when the money suffices; the level limit is the button's business (<see cref="CanUpgrade"/>).</summary>
    public void Upgrade()
    {
        var game = IdleManager.Instance;
        if (game == null || !game.TryRemoveMoney(GetCurrentPrice())) return;
        level++;
        PlayerPrefs.SetInt(LevelKey, level);
        onUpgrade.Invoke(this);
    }

    private int Cap(int value) => maxLevel > 0 ? Math.Min(value, maxLevel) : value;
}
