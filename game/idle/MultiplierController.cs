using Aftermath.Engine;

namespace IdleFramework;

/// <summary>Turns the level of an upgrade into a factor, by a linear-power or a compound rule, with an optional cap.</summary>
public class MultiplierController : MonoBehaviour
{
    /// <summary><c>Value</c>: base + increase × level^power; <c>Percent</c>: base × (1 + increase)^level.</summary>
    public enum IncreaseMethod
    {
        Value = 0,
        Percent = 1,
    }

    public UpgradeController? upgrade;
    public bool useRelativeLevel;
    public float baseMultiplier = 1f;
    public IncreaseMethod increaseMethod = IncreaseMethod.Value;
    public float multiplierIncrease = 0.1f;
    public float multiplierIncreasePower = 1f;
    public float maxMultiplier = -1f;

    public float BaseMultiplier => baseMultiplier;
    public float MultiplierIncrease => multiplierIncrease;
    public float MaxMultiplier => maxMultiplier;
    public float CurrentMultiplier => GetCurrentMultiplier();

    public float GetCurrentMultiplier() => Evaluate(Level());

    /// <summary>
    /// The factor once the upgrade has one more level. Whether that level can still be bought is the upgrade's to
    /// say; an interface shows it to tell the player what the next purchase gives.
    /// </summary>
    public float GetNextMultiplier() => Evaluate(Level() + 1);

    private float Evaluate(float level)
    {
        float value = increaseMethod switch
        {
            IncreaseMethod.Value => baseMultiplier + multiplierIncrease * MathF.Pow(level, multiplierIncreasePower),
            IncreaseMethod.Percent => baseMultiplier * MathF.Pow(1f + multiplierIncrease, level),
            _ => 0f,
        };
        return maxMultiplier >= 0f ? MathF.Min(value, maxMultiplier) : value;
    }

    // A multiplier without its upgrade is invalid scene data; it reads as level 0 rather than failing the frame.
    private int Level()
    {
        var u = upgrade;
        if (u == null) return 0;
        return useRelativeLevel && u.InheritLevel ? u.CurrentRelativeLevel : u.CurrentLevel;
    }
}
