namespace Aftermath.Towns;

/// <summary>
/// The economy of a generated town: it continues the last shipped town's, with bonuses that grow a little with the
/// town's number, and with care and cleaning steps that grow longer with it. Bought levels carry over from town to
/// town, so a buying player reaches the shipped towns' top levels within a few generated towns; from then on each town
/// raises the cards' top levels (<see cref="Raise"/>) so there is always a next level to buy, priced to stay a choice,
/// and the longer steps keep a buying player's town at several minutes while the towns stay at their ceiling size.
/// </summary>
internal static class TownEconomy
{
    /// <summary>Price growth of a level past the shipped top: each one costs this much more than the one before.</summary>
    internal const float RaisedPriceGrowth = 0.15f;

    /// <summary>The cleaning step the magnet machines need to grab a group: the cleaning time never drops below it.</summary>
    internal const float MagnetSeconds = 3f;

    /// <summary>How much longer the care and cleaning steps get a town, and the town from which they stop growing.</summary>
    internal const float StepGrowth = 0.02f;
    internal const int StepGrowthEnds = 30;

    public static EconomyPlan For(int number, Random random)
    {
        float grow = 1f + 0.06f * (number - TownPlans.FirstGenerated + 1);
        int towns = number - TownPlans.FirstGenerated + 1;
        // Longer steps make the raised speed and time levels a way to keep pace rather than a way to race ahead: without
        // them a buyer's towns shrink below five minutes by town 13 or so. They stop growing, so that a player who never
        // buys still gets through a town within the hour however far the game goes.
        float longer = 1f + StepGrowth * Math.Min(towns, StepGrowthEnds - TownPlans.FirstGenerated + 1);
        return new EconomyPlan
        {
            TricklePrice = MathF.Round(2f * grow, 1),
            RescueBonus = MathF.Round(45f * grow),
            CleaningBonus = MathF.Round(14f * grow),
            EffectBonus = MathF.Round(30f * grow),
            Rescue = Raise(LevelPlans.RescueUpgrades with { Seconds = 6.5f * longer }, towns),
            Cleaning = Raise(LevelPlans.CleaningUpgrades with { Seconds = 6f * longer }, towns),
            // Smaller loads and slower vehicles than the shipped towns: a full crew waits for the truck now and then.
            TruckLoad = 6 + random.Next(0, 3),
            VehicleSpeed = 9f,
        };
    }

    /// <summary>
    /// A phase's upgrades in the <paramref name="towns"/>-th generated town: speed and time gain a level a town, the
    /// cleaning time no further than where the magnet's step would go below <see cref="MagnetSeconds"/>. The crews stay
    /// at the shipped top: each member is one more walker to draw, and a bigger crew made the towns so much quicker
    /// that no price kept a buyer's town at five minutes. Levels past the shipped top cost the shipped top
    /// level's price, growing by <see cref="RaisedPriceGrowth"/> a level: flatter than the shipped growth, which would
    /// price a card out of reach a few levels on, yet dearer each level, so buying stays a choice of what to buy next.
    /// The curve meets the shipped one at the shipped top, so a card bought up to it costs the same there as before.
    /// </summary>
    internal static PhaseUpgrades Raise(PhaseUpgrades shipped, int towns)
    {
        int timeTop = shipped.MaxTimeLevel + towns;
        if (shipped.TimeStepSeconds > 0f)
            timeTop = Math.Min(timeTop, Math.Max(shipped.MaxTimeLevel, (int)((shipped.Seconds - MagnetSeconds) / shipped.TimeStepSeconds + 0.001f)));
        return shipped with
        {
            MaxSpeedLevel = shipped.MaxSpeedLevel + towns,
            MaxTimeLevel = timeTop,
            CrewPrice = Continued(shipped.CrewPrice, shipped.PriceGrowth, shipped.MaxCrewLevel),
            SpeedPrice = Continued(shipped.SpeedPrice, shipped.PriceGrowth, shipped.MaxSpeedLevel),
            TimePrice = Continued(shipped.TimePrice, shipped.PriceGrowth, shipped.MaxTimeLevel),
            PriceGrowth = RaisedPriceGrowth,
        };
    }

    // The base price whose flatter curve passes through the shipped curve's price at the shipped top level.
    private static float Continued(float basePrice, float growth, int top)
        => MathF.Round(basePrice * MathF.Pow((1f + growth) / (1f + RaisedPriceGrowth), top));
}
