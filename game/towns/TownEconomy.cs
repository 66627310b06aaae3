namespace Aftermath.Towns;

/// <summary>
/// The economy of a generated town: it continues the last shipped town's, with bonuses that grow with the town's
/// number so that the upgrades still on the shelf (their levels carry over, their prices grow with each bought level)
/// stay within reach.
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
            TruckLoad = 8 + random.Next(0, 3),
            VehicleSpeed = 10f,
        };
    }
}
