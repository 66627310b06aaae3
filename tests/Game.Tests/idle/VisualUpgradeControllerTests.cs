/*
 * Checks a component that shows or hides objects depending on whether an upgrade's level lies
 * within a range. It listens to the upgrade's onUpgrade event, so a purchase updates the objects
 * without a frame in between. The tests also count listeners to see that the subscription moves
 * along when the upgrade is replaced.
 */
using Aftermath.Engine;
using IdleFramework;

namespace Game.Tests.idle;

public class VisualUpgradeControllerTests
{
    /// <summary>
    /// The upgrade is passed by its name as a string, so the compiler does not catch a rename. The
    /// house starts out active.
    /// </summary>
    private static (VisualUpgradeController Visual, GameObject Shown) Build(UpgradeController? upgrade, int min, int max)
    {
        var shown = new GameObject("house");
        var visual = Designer.Add<VisualUpgradeController>("visual", v =>
        {
            v.Set("upgrade", upgrade);
            v.minLevel = min;
            v.maxLevel = max;
            v.shownObjects = [shown];
        });
        return (visual, shown);
    }

    /// <summary>
    /// Both ends of the range count: 2 to 4 shows levels 2, 3 and 4. A maximum of -1 leaves the
    /// range open at the top.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { false, false, true, true, true, false, false })]
    [InlineData(-1, new[] { false, false, true, true, true, true, true })]
    public void ShowsObjectsWithinTheLevelRangeAsUpgradesAreBought(int max, bool[] visibleByLevel)
    {
        using var f = new EconomyFixture();
        var upgrade = EconomyFixture.Upgrade("u");
        var (_, shown) = Build(upgrade, 2, max);
        // The first step hides the house, which is active by default but out of range at level 0.
        f.Host.Step();
        for (int level = 0; level < visibleByLevel.Length; level++)
        {
            Assert.True(visibleByLevel[level] == shown.activeSelf, $"level {level}");
            upgrade.Upgrade();
        }
    }

    [Fact]
    public void ChangingTheUpgradeMovesTheListener()
    {
        using var f = new EconomyFixture();
        var first = EconomyFixture.Upgrade("first");
        var second = EconomyFixture.Upgrade("second");
        var (visual, shown) = Build(first, 1, -1);
        f.Host.Step();

        visual.Upgrade = second;
        // Setting the same upgrade twice must not subscribe twice, or the count below would be 2.
        visual.Upgrade = second;
        Assert.Equal((0, 1), (first.onUpgrade.ListenerCount, second.onUpgrade.ListenerCount));
        first.Upgrade();
        Assert.False(shown.activeSelf);
        second.Upgrade();
        Assert.True(shown.activeSelf);

        // The upgrade is replaced while the component is disabled. Once enabled again it must
        // listen to the new upgrade and not to the one it had before.
        visual.enabled = false;
        visual.Upgrade = first;
        visual.enabled = true;
        Assert.Equal((1, 0), (first.onUpgrade.ListenerCount, second.onUpgrade.ListenerCount));
    }

    [Fact]
    public void WithoutAnUpgradeObjectsStayAsTheyAre()
    {
        using var f = new EconomyFixture();
        var (visual, shown) = Build(null, 2, 4);
        f.Host.Step();
        visual.UpdateState();
        // Level 0 is below the minimum of 2, so a missing upgrade treated as level 0 would have
        // hidden the house.
        Assert.True(shown.activeSelf);
    }
}
