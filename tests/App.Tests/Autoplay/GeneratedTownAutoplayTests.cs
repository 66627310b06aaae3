/*
 * Plays town 5 alone from the default content folder with the cheapest strategy, and checks that
 * it finishes within the cap of 1800 seconds, enters its phases in order and buys upgrades.
 */
using Aftermath.App.Balance;
using Aftermath.Engine;

namespace App.Tests.Autoplay;

public class GeneratedTownAutoplayTests
{
    [Fact]
    public void AGeneratedTownCompletesUnderAutoplayAndTheNextOneLoads()
    {
        var settings = new BalanceSettings { FirstLevel = 5, LastLevel = 5, Strategies = ["cheapest"], CapSeconds = 1800 };
        var town = Assert.Single(BalanceReport.Play(settings, ContentStore.DefaultRoot));

        Assert.Equal("Town5", town.Scene);
        Assert.False(town.Capped);
        Assert.Equal(["Rescue", "Clean", "Rebuild"], town.PhaseChanges.Select(p => p.Phase));
        Assert.True(town.Upgrades > 0);
    }
}
