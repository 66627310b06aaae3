using Aftermath.Engine;
using IdleFramework;

namespace Aftermath.TestSupport;

/// <summary>
/// The three crew upgrades of a phase (speed, step time, crew size), each with the multiplier that reads it, as a
/// level's interface offers them; <see cref="Equip"/> hands them to a crew manager with its spawn point, vehicle and
/// bonus product.
/// </summary>
public sealed class CrewUpgrades
{
    public CrewUpgrades(float speed = 1f, float time = 1f, float members = 2f, float membersIncrease = 1f)
    {
        (SpeedUpgrade, SpeedMultiplier) = CodeLevel.Upgrade("speed", speed, 0f);
        (TimerUpgrade, TimerMultiplier) = CodeLevel.Upgrade("timer", time, 0f);
        (MembersUpgrade, MembersMultiplier) = CodeLevel.Upgrade("members", members, membersIncrease);
    }

    public UpgradeController SpeedUpgrade { get; }
    public MultiplierController SpeedMultiplier { get; }
    public UpgradeController TimerUpgrade { get; }
    public MultiplierController TimerMultiplier { get; }
    public UpgradeController MembersUpgrade { get; }
    public MultiplierController MembersMultiplier { get; }

    public void Equip<TWorker, TRun>(CrewManager<TWorker, TRun> manager, Transform spawn, TruckAction vehicle, ProductController bonus)
        where TWorker : Character
        where TRun : CrewRunAction, new()
    {
        manager.spawnPosition = spawn;
        manager.truckAction = vehicle;
        manager.speedUpgrade = SpeedUpgrade;
        manager.speedMultiplier = SpeedMultiplier;
        manager.timerUpgrade = TimerUpgrade;
        manager.timerMultiplier = TimerMultiplier;
        manager.membersUpgrade = MembersUpgrade;
        manager.membersMultiplier = MembersMultiplier;
        manager.bonusProduct = bonus;
    }
}
