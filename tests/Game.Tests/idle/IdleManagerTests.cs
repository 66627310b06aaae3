/*
 * Tests the manager's economy rules: sales, experience and levels, rewards, payments, animation
 * speed and stored state. Tests act on a manager in a headless world and compare its fields with
 * the keys it writes, which start with the fixture's prefix. Some operations write to the store
 * and others stay in memory, so the HasKey checks are part of the contract. Opening a fixture on
 * an already filled store shows what is loaded at creation.
 */
using Aftermath.Engine;
using IdleFramework;
using Object = Aftermath.Engine.Object;

namespace Game.Tests.idle;

public class IdleManagerTests
{
    /// <summary>
    /// Expected values follow 1000 + 1000 * level^power for the need and 1000 + 100 * level^power
    /// for the reward, with the manager's default amounts. Level 3 with power 2 gives 1000 + 9000 =
    /// 10000 and 1000 + 900 = 1900.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 1000f, 1000f)]
    [InlineData(4, 1f, 5000f, 1400f)]
    [InlineData(0, 0f, 2000f, 1100f)] // 0^0 = 1
    [InlineData(3, 2f, 10000f, 1900f)]
    public void LevelNeedAndRewardFollowTheFormulas(int level, float power, float need, float reward)
    {
        using var f = new EconomyFixture(configure: m =>
        {
            m.levelXpIncreasePower = power;
            m.levelRewardIncreasePower = power;
        });
        f.Game.level = level;
        Assert.Equal(need, f.Game.GetCurrentLevelXp(), 3);
        Assert.Equal(reward, f.Game.GetCurrentLevelReward(), 3);
    }

    [Fact]
    public void SaleEarnsThePriceRaisesTheEventAndStoresMoneyLevelAndXp()
    {
        using var f = new EconomyFixture();
        // 400 experience stays below the 1000 needed at level 0, so no level-up interferes with
        // the stored values.
        var product = EconomyFixture.Product(250f, xp: 400f);
        var sold = new List<ProductController>();
        f.Game.onSale.AddListener(sold.Add);

        Assert.True(f.Game.MakeSale(product));

        Assert.Equal(250f, f.Game.money);
        Assert.Equal(400f, f.Game.xp);
        Assert.Equal([product], sold);
        Assert.Equal(250f, f.Prefs.GetFloat("test_money"));
        Assert.Equal(400f, f.Prefs.GetFloat("test_xp"));
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, f.Prefs.GetInt("test_level", -1));
    }

    [Fact]
    public void ExcessExperienceRaisesOneLevelAndRewardsOfUncollectedLevelUpsAddUp()
    {
        using var f = new EconomyFixture();
        int levelUps = 0;
        f.Game.onLevelUp.AddListener(() => levelUps++);

        f.Game.AddXp(5000f); // enough for several levels, yet only one is gained
        // The 4000 left over is dropped: xp restarts at 0. The reward is that of the level just
        // completed, 1000 for level 0.
        Assert.Equal((1, 0f, 1000f), (f.Game.level, f.Game.xp, f.Game.LevelUpReward));
        // Exactly the 2000 needed at level 1, so reaching the need is enough. Its reward of 1100
        // joins the uncollected 1000.
        f.Game.AddXp(2000f);
        Assert.Equal((2, 2100f, 2), (f.Game.level, f.Game.LevelUpReward, levelUps));
        Assert.Equal(2, f.Prefs.GetInt("test_level"));

        f.Game.AddLevelUpReward();
        // The first call pays out and clears the reward, so this one adds nothing.
        f.Game.AddLevelUpReward();
        Assert.Equal((2100f, 0f), (f.Game.money, f.Game.LevelUpReward));
        Assert.Equal(2100f, f.Prefs.GetFloat("test_money")); // a collected reward survives a restart before the next sale
        Assert.Equal(0f, f.Prefs.GetFloat("test_reward"));
    }

    [Fact]
    public void AnUncollectedRewardSurvivesARestartAndAnOldSaveWithoutOneHasNone()
    {
        var prefs = new MemoryPreferenceStore();
        using (var f = new EconomyFixture(prefs))
        {
            f.Game.AddXp(1000f);
            f.Game.AddXp(2000f);
        }
        using (var restarted = new EconomyFixture(prefs))
        {
            Assert.Equal((2, 2100f), (restarted.Game.level, restarted.Game.LevelUpReward));
            restarted.Game.AddLevelUpReward();
            Assert.Equal(2100f, restarted.Game.money);
        }
        prefs.DeleteKey("test_reward"); // as a save from before the reward was kept
        // The stored level is still 2, so a reward of 0 shows that it is not worked out again from
        // the level.
        using var old = new EconomyFixture(prefs);
        Assert.Equal(0f, old.Game.LevelUpReward);
    }

    [Theory]
    [InlineData("test_money", float.PositiveInfinity)]
    [InlineData("test_money", -5f)]
    [InlineData("test_xp", float.NaN)]
    public void AStoredValueNoPlayCanReachIsKeptAsideWithAWarningAndZeroIsUsed(string key, float stored)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat("test_money", 40f);
        // For the money cases this overwrites the 40; for the xp case the 40 must survive, since
        // one bad value does not reset the others.
        prefs.SetFloat(key, stored);
        using var f = new EconomyFixture(prefs);
        Assert.Equal(key == "test_money" ? 0f : 40f, f.Game.money);
        Assert.Equal(0f, f.Game.xp);
        Assert.Equal(stored, prefs.GetFloat(key + "_unreadable"));
        Assert.Contains(f.Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains(key));
    }

    [Fact]
    public void ExperienceAtTheCapIsIgnoredAndNotWritten()
    {
        using var f = new EconomyFixture(configure: m => m.maxLevel = 3);
        // Set directly, without AddXp, so nothing has been written when the checks for missing
        // keys run.
        f.Game.level = 3;
        f.Game.AddXp(500f);
        Assert.Equal((3, 0f), (f.Game.level, f.Game.xp));
        Assert.False(f.Prefs.HasKey("test_level"));
        Assert.False(f.Prefs.HasKey("test_xp"));

        f.Game.level = 2; // below the cap experience counts again
        f.Game.AddXp(500f);
        Assert.Equal(500f, f.Game.xp);
    }

    [Fact]
    public void LastActiveOverrideOfTheCurrentLevelWins()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("idle");
        LevelController Override(bool active, int level, float xp, float reward)
        {
            var child = new GameObject("override");
            child.transform.SetParent(root.transform);
            return child.Add<LevelController>(c => c.Set("overrideLevel", active).Set("level", level).Set("levelXp", xp).Set("levelReward", reward));
        }
        Override(true, 1, 111f, 11f);
        Override(true, 1, 222f, 22f);
        Override(false, 1, 333f, 33f);
        Override(true, 2, 444f, 44f);
        // Added after the children, so the overrides exist when the manager is created. At level 1
        // it skips the inactive 333 and takes 222 over the earlier 111; level 0 has no override
        // and falls back to the formula.
        var game = root.Add<IdleManager>();

        Assert.Equal((1000f, 1000f), (game.GetCurrentLevelXp(), game.GetCurrentLevelReward()));
        game.level = 1;
        Assert.Equal((222f, 22f), (game.GetCurrentLevelXp(), game.GetCurrentLevelReward()));
        game.level = 2;
        Assert.Equal((444f, 44f), (game.GetCurrentLevelXp(), game.GetCurrentLevelReward()));
    }

    [Fact]
    public void MoneyIsRemovedOnlyWhenItSuffices()
    {
        using var f = new EconomyFixture();
        f.Game.AddMoney(300f);
        Assert.False(f.Game.TryRemoveMoney(301f));
        Assert.Equal(300f, f.Game.money);
        Assert.False(f.Prefs.HasKey("test_money")); // a refused payment writes nothing, and AddMoney stays in memory
        Assert.True(f.Game.HasEnoughMoney(300f));
        Assert.True(f.Game.TryRemoveMoney(200f));
        Assert.Equal(100f, f.Game.money);
        Assert.Equal(100f, f.Prefs.GetFloat("test_money")); // a payment is stored with the upgrade it bought
    }

    [Theory]
    [InlineData(1f, 10f, new float[0], 1f)]
    [InlineData(3f, 10f, new float[0], 3f)]
    [InlineData(2f, 10f, new[] { 2f, 1.5f }, 6f)]
    [InlineData(2f, 10f, new[] { 4f, 3f }, 10f)]
    public void SpeedIsTheBoundedProductOfTheMultipliers(float baseSpeed, float bound, float[] factors, float expected)
    {
        using var f = new EconomyFixture(configure: m =>
        {
            m.baseSpeedMultiplier = baseSpeed;
            m.maxAnimationSpeedMultiplier = bound;
        });
        // Never bought, so each multiplier contributes its baseMultiplier: 2 * 2 * 1.5 = 6, while
        // 2 * 4 * 3 = 24 is cut to the bound of 10.
        var upgrade = EconomyFixture.Upgrade("u");
        f.Game.speedMultipliers = Array.ConvertAll(factors, x => EconomyFixture.Multiplier(upgrade, m => m.baseMultiplier = x));

        Assert.Equal(expected, f.Game.GetCurrentSpeedMultiplier(), 4);
        // ScaledTime multiplies by the speed and its second argument, ScaledDelay divides by them,
        // and a null argument counts as 1.
        Assert.Equal(expected * 2f, Extensions.ScaledTime(1f, 2f), 4);
        Assert.Equal(1f / expected, Extensions.ScaledDelay(1f, null), 4);
    }

    [Fact]
    public void FastForwardReplacesTheSpeedUnbounded()
    {
        using var f = new EconomyFixture(configure: m =>
        {
            m.baseSpeedMultiplier = 3f;
            m.maxAnimationSpeedMultiplier = 5f;
            m.fastForwardSpeedMultiplier = 10f;
        });
        f.Game.fastForward = true;
        // Neither multiplied by the base speed to 30 nor cut to the bound of 5.
        Assert.Equal(10f, Extensions.ScaledTime(1f, 1f));
        Assert.Equal(0.1f, Extensions.ScaledDelay(1f, 1f), 6);
    }

    [Fact]
    public void StateIsLoadedAtCreationAndASecondManagerRemovesItself()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("test_level", 4);
        prefs.SetFloat("test_xp", 12f);
        prefs.SetFloat("test_money", 99f);
        using var f = new EconomyFixture(prefs);
        Assert.Equal((4, 12f, 99f), (f.Game.level, f.Game.xp, f.Game.money));

        var second = Designer.Add<IdleManager>("second", m => m.prefix = "other");
        f.Host.Step();
        // The variable still refers to an object, so this relies on the engine's own == treating a
        // destroyed object as null; Assert.Null would not.
        Assert.True(second == null);
        Assert.Same(f.Game, IdleManager.Instance);
        Assert.Equal(4, f.Game.level);
    }

    [Fact]
    public void DestroyedManagerIsNoLongerRegistered()
    {
        using var f = new EconomyFixture();
        Object.DestroyImmediate(f.Game.gameObject);
        Assert.True(IdleManager.Instance == null);
        Assert.Equal(0.5f, Extensions.ScaledDelay(1f, 2f)); // no manager: speed 1
    }
}
