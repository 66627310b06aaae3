/*
 * Keeps the towns' shared colours as hex strings, with arrays where a builder picks one at random
 * and constants where the material is fixed.
 */
namespace Aftermath.Towns;

/// <summary>The colours of the towns: plaster, brick and wood for walls, tiles for roofs, the greys of concrete and ash.</summary>
internal static class Palette
{
    public static readonly string[] Walls = ["#E3CFA8", "#D9A27A", "#C9D4C0", "#E8E0D0", "#B7C7D6", "#D8B4A0", "#F0D9A0", "#C8B8D8"];
    public static readonly string[] Roofs = ["#8C4A3C", "#6E5548", "#5B6B7A", "#9A5B3A", "#4E5A4A"];
    /// <summary>
    /// PhaseWork picks from these with the level's seeded random, so reordering or resizing the
    /// array recolours existing levels. A slab, brick or boulder takes its group's local colour 35%
    /// of the time instead.
    /// </summary>
    public static readonly string[] Debris = ["#8E8A84", "#A59E94", "#7A5A48", "#9C4F3C", "#6B6E73", "#B8A88C", "#5C4636", "#C2B59B", "#70747A"];
    public const string Asphalt = "#4D4F55";
    public const string Crack = "#2E2F33";
    public const string Sidewalk = "#B5AE9F";
    public const string Scorch = "#3A3634";
    public const string Soot = "#56504B";
    public const string Interior = "#4A403A";
    public const string Window = "#5E7F9C";
    public const string WindowLit = "#9CC4E4";
    public const string Trunk = "#6B4A32";
    public const string Leaves = "#5E8C4A";
    public const string LeavesDry = "#8C8A4A";
    public const string Metal = "#7E868E";
    public const string Plaza = "#CFC6B4";
    public const string Grass = "#7FA060";
}
