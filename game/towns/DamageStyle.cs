namespace Aftermath.Towns;

/// <summary>How a building of the damaged town is broken.</summary>
public enum DamageStyle
{
    /// <summary>Walls fallen to half height, the roof slab slid down against them.</summary>
    Collapsed,

    /// <summary>Whole, but leaning on a cracked base.</summary>
    Leaning,

    /// <summary>Burnt out: black walls, no roof, a jagged top.</summary>
    Burnt,

    /// <summary>The upper floor torn off in jagged steps, the rooms inside showing.</summary>
    BrokenTop,

    /// <summary>A corner of the building gone, its rubble heaped where it stood.</summary>
    MissingCorner,
}
