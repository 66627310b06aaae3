namespace Aftermath.Towns;

/// <summary>
/// The economy of a generated town: it continues the last shipped town's, with bonuses that grow a little with the
/// town's number so that the upgrades still on the shelf (their levels carry over, their prices grow with each bought
/// level) stay within reach, and with longer care and cleaning steps: by the first generated towns a buying player
/// has most upgrades, and the longer steps keep such a town at several minutes while the towns stay at their ceiling.
/// </summary>
internal static class TownEconomy
{
    public static EconomyPlan For(int number, int injured, int groups, Random random)
    {
        float grow = 1f + 0.06f * (number - TownPlans.FirstGenerated + 1);
        return new EconomyPlan
        {
            TricklePrice = MathF.Round(2f * grow, 1),
            RescueBonus = MathF.Round(45f * grow),
            CleaningBonus = MathF.Round(14f * grow),
            EffectBonus = MathF.Round(30f * grow),
            Rescue = LevelPlans.RescueUpgrades with { Seconds = 6.5f },
            Cleaning = LevelPlans.CleaningUpgrades with { Seconds = 6f },
            // Smaller loads and slower vehicles than the shipped towns: a full crew waits for the truck now and then.
            TruckLoad = 6 + random.Next(0, 3),
            VehicleSpeed = 9f,
        };
    }
}
