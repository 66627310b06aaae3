/*
 * Supplies the fixed numbers that scenes are built from, with no logic of its own. A LevelPlan
 * goes to LevelScene, which seeds its random sequence from it, while LevelSystems turns
 * PhaseUpgrades values into upgrade and multiplier controllers. Static initialisers run from top
 * to bottom, so both upgrade sets exist before All is built.
 */
namespace Aftermath.Towns;

/// <summary>The three shipped levels. Tune here and run the builder again, or tune the written scenes by hand.</summary>
public static class LevelPlans
{
    /// <summary>
    /// TimeStepSeconds stays 0 here, so the care time shrinks by a compounded share: 5 s, 4.5 s,
    /// 4.05 s, about 1.7 s at level 10.
    /// </summary>
    public static readonly PhaseUpgrades RescueUpgrades = new()
    {
        Crew = 2, MaxCrewLevel = 6, CrewPrice = 50f,
        SpeedPrice = 30f, SpeedStep = 0.15f, MaxSpeedLevel = 10,
        TimePrice = 40f, Seconds = 5f, TimeStep = 0.1f, MaxTimeLevel = 10,
        PriceGrowth = 0.5f,
    };

    /// <summary>
    /// A TimeStepSeconds above 0 makes LevelSystems subtract seconds and ignore TimeStep, so a
    /// larger step or more levels would break the 3 s floor.
    /// </summary>
    public static readonly PhaseUpgrades CleaningUpgrades = new()
    {
        Crew = 3, MaxCrewLevel = 8, CrewPrice = 60f,
        SpeedPrice = 40f, SpeedStep = 0.15f, MaxSpeedLevel = 10,
        // The magnet needs about 3 s of the cleaning step to grab a group: 5 s down to 3 s at the last level.
        TimePrice = 45f, Seconds = 5f, TimeStepSeconds = 0.25f, MaxTimeLevel = 8,
        PriceGrowth = 0.45f,
    };

    /// <summary>
    /// Block coordinates count from 0, and a merged block needs a right-hand neighbour, so its X is
    /// at most BlocksX - 2. The camera starts toward the left for AmbulanceStreet 0 and toward the
    /// right for any other value.
    /// </summary>
    public static readonly LevelPlan[] All =
    [
        new LevelPlan
        {
            // EffectShare keeps its default of 0.5, giving 4 clouds for 8 groups; halves round to
            // even, so 19 groups give 10 and 25 give 12.
            Number = 1, Seed = 1101, BlocksX = 2, BlocksZ = 3, StreetWidth = 5.4f, BlockSize = 9f,
            Injured = 6, Groups = 8, MinPieces = 2, MaxPieces = 4,
            Damage = [DamageStyle.Collapsed, DamageStyle.Leaning, DamageStyle.BrokenTop],
            MinHeight = 2.6f, MaxHeight = 5f,
            AmbulanceStreet = 0, TruckStreet = 2,
            Ground = "#8E9A6E", Sky = "#B4C2CC",
            Economy = new EconomyPlan { TricklePrice = 1f, RescueBonus = 35f, CleaningBonus = 12f, EffectBonus = 15f },
        },
        new LevelPlan
        {
            Number = 2, Seed = 2202, BlocksX = 3, BlocksZ = 4, StreetWidth = 5.6f, BlockSize = 9f,
            Plazas = [(1, 1)], MergedRight = [(0, 3)],
            Injured = 13, Groups = 19, MinPieces = 3, MaxPieces = 5,
            Damage = [DamageStyle.Burnt, DamageStyle.Collapsed, DamageStyle.MissingCorner, DamageStyle.Leaning],
            MinHeight = 3f, MaxHeight = 6.5f,
            AmbulanceStreet = 3, TruckStreet = 0,
            Ground = "#9A9468", Sky = "#C4B8A8",
            Economy = new EconomyPlan { TricklePrice = 2f, RescueBonus = 34f, CleaningBonus = 13f, EffectBonus = 22f },
        },
        new LevelPlan
        {
            Number = 3, Seed = 3303, BlocksX = 4, BlocksZ = 5, StreetWidth = 5.8f, BlockSize = 9.5f,
            Plazas = [(1, 2), (3, 4)], MergedRight = [(2, 0), (0, 3)],
            Injured = 15, Groups = 25, MinPieces = 5, MaxPieces = 7,
            Damage = [DamageStyle.BrokenTop, DamageStyle.MissingCorner, DamageStyle.Burnt, DamageStyle.Collapsed, DamageStyle.Leaning],
            MinHeight = 3f, MaxHeight = 8.5f, BrokenShare = 0.85f,
            AmbulanceStreet = 0, TruckStreet = 4,
            Ground = "#857E66", Sky = "#A8A8B4",
            Economy = new EconomyPlan { TricklePrice = 2f, RescueBonus = 45f, CleaningBonus = 14f, EffectBonus = 30f, TruckLoad = 8, VehicleSpeed = 10f },
        },
    ];
}
