using Aftermath.Engine;

namespace IdleFramework;

/// <summary>Something the player sells: a base price (own, or derived from a base product) times its price multipliers.</summary>
public class ProductController : MonoBehaviour
{
    /// <summary>How the base price derives from the base product's: <c>Value</c> adds, <c>Percent</c> multiplies.</summary>
    public enum IncreaseMethod
    {
        Value = 0,
        Percent = 1,
    }

    public string? id;
    public string? title;
    public ProductController? baseProduct;
    public IncreaseMethod baseProductIncreaseMethod = IncreaseMethod.Value;
    public float baseProductIncrease;
    public float basePrice;
    public MultiplierController[] priceMultipliers = [];
    public float xp = 100f;

    public string? Id => id;
    public string? Title => title;
    public float BasePrice => GetBasePrice();
    public float CurrentPrice => GetCurrentPrice();
    public float CurrentMultiplier => GetCurrentMultiplier();
    public float CurrentXp => xp;

    /// <summary>The amount one sale earns.</summary>
    public virtual float GetCurrentPrice() => GetBasePrice() * GetCurrentMultiplier();

    public virtual float GetCurrentMultiplier()
    {
        float product = 1f;
        var multipliers = priceMultipliers;
        for (int i = 0; i < multipliers.Length; i++)
        {
            var multiplier = multipliers[i];
            if (multiplier != null) product *= multiplier.GetCurrentMultiplier();
        }
        return product;
    }

    public float GetBasePrice()
    {
        if (baseProduct == null) return basePrice;
        return baseProductIncreaseMethod switch
        {
            IncreaseMethod.Value => baseProduct.GetBasePrice() + baseProductIncrease,
            IncreaseMethod.Percent => baseProduct.GetBasePrice() * baseProductIncrease,
            _ => basePrice,
        };
    }
}
