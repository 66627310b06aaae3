namespace Aftermath.App.Autoplay;

/// <summary>The buying strategies by name, in the order the report plays them.</summary>
public static class BuyingStrategies
{
    public static IReadOnlyList<string> Names { get; } = ["nothing", "cheapest", "value", "active"];

    public static IBuyingStrategy Create(string name) => name switch
    {
        "nothing" => new BuyNothing(),
        "cheapest" => new BuyCheapest(),
        "value" => new BuyBestValue(),
        "active" => new BuyCheapestAndTap(),
        _ => throw new ArgumentException($"no buying strategy '{name}'; the strategies are {string.Join(", ", Names)}", nameof(name)),
    };
}
