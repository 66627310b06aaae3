/*
 * Stores layer n as bit n of an int, converts implicitly both ways, and resolves names through the
 * current world's layer table.
 */
namespace Aftermath.Engine;

/// <summary>A set of the 32 layers, as a bit mask.</summary>
public readonly record struct LayerMask(int value)
{
    public static readonly string[] DefaultNames =
    [
        "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI",
    ];

    public static LayerMask Everything => new(-1);

    /// <summary>
    /// Layer must be 0 to 31; shifts wrap, so 32 would test bit 0.
    /// </summary>
    public bool Contains(int layer) => (value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public static int NameToLayer(string name) => World.Current.Layers.IndexOf(name);

    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = NameToLayer(n);
            // Unknown names give -1 and are skipped.
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
