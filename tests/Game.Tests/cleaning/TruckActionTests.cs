/*
 * Drives a truck between an enter, a stop and a leave point in a headless world and checks when it
 * parks, lets waiters through and departs. Build lays out the truck and its cycle and hands back
 * what a test needs; Waiter adds a character action that waits on that cycle, and Released reads
 * whether it got through. Each test opens its HeadlessHost before calling Build, because Build
 * works on World.Current, then starts the cycle with Begin and runs frames until a state or
 * position is reached.
 */
using System.Numerics;
using Aftermath.Engine;

namespace Game.Tests.cleaning;

public class TruckActionTests
{
    private sealed class Rig
    {
        public required TruckAction Cycle;
        public required Truck Truck;
        public required Transform Enter;
    }

    private static Rig Build(int maxLoad)
    {
        var world = World.Current;
        // Components are added and their fields assigned before EndBuild, so whatever that call
        // sets off finds a complete rig.
        world.BeginBuild();
        var truckGo = new GameObject("truck");
        truckGo.AddComponent<NavMeshAgent>();
        var movement = truckGo.AddComponent<CharacterMovement>();
        movement.speed = 20f;
        movement.acceleration = 200f;
        movement.stoppingDistance = 0.5f;
        movement.safeDistance = 0.1f;
        var truck = truckGo.AddComponent<Truck>();
        var bed = new GameObject("bed").transform;
        bed.SetParent(truckGo.transform, false);
        truck.dropPosition = bed;
        Transform At(string name, float x)
        {
            var t = new GameObject(name).transform;
            t.position = new Vector3(x, 0, 0);
            return t;
        }
        // The route runs along x from -10 through 0 to 10, so a truck within 1 of Vector3.Zero has
        // reached the stop and one left of -5 is still on its way in.
        var enter = At("enter", -10);
        var cycle = new GameObject("cycle").AddComponent<TruckAction>();
        cycle.truck = truck;
        cycle.maxLoad = maxLoad;
        cycle.enterPosition = enter;
        cycle.stopPosition = At("stop", 0);
        cycle.leavePosition = At("leave", 10);
        world.EndBuild();
        return new Rig { Cycle = cycle, Truck = truck, Enter = enter };
    }

    private static WaitForTruckAction Waiter(TruckAction cycle)
    {
        var w = new GameObject("waiter").AddComponent<WaitForTruckAction>();
        w.truckAction = cycle;
        w.Begin();
        return w;
    }

    /// <summary>
    /// Any state past Action counts, None included, so a waiter that has already finished
    /// completely still reads as released.
    /// </summary>
    private static bool Released(WaitForTruckAction w) => w.CurrentState is not (CharacterAction.State.Action or CharacterAction.State.Begin or CharacterAction.State.TransitionIn);

    [Fact]
    public void ThreeWaitersAndMaxLoadTwoReleaseTwoInConsecutiveFramesAndTheThirdFirstAtTheNextStop()
    {
        using var host = new HeadlessHost();
        var rig = Build(maxLoad: 2);
        Assert.False(rig.Truck.gameObject.activeSelf);
        var waiters = new[] { Waiter(rig.Cycle), Waiter(rig.Cycle), Waiter(rig.Cycle) };
        rig.Cycle.RequestTruck = true;
        rig.Cycle.Begin();
        var releasedAt = new int[3];
        Assert.True(host.RunUntil(() =>
        {
            // Zero means not released yet, so only the first frame in which a waiter is seen
            // leaving is kept. The run ends with the second waiter; the third is checked
            // separately below.
            for (int i = 0; i < 3; i++)
                if (releasedAt[i] == 0 && waiters[i].CurrentState == CharacterAction.State.TransitionOut) releasedAt[i] = Time.frameCount;
            return releasedAt[1] != 0;
        }, 2000));
        // Waiters pass one per frame: if the first leaves in frame 400, the second must leave in
        // frame 401.
        Assert.Equal(releasedAt[0] + 1, releasedAt[1]);
        host.Step(10);
        Assert.Equal(CharacterAction.State.Action, waiters[2].CurrentState);
        // Two loads reach the maximum of 2, which sends the truck off; its next stop is what frees
        // the third waiter.
        rig.Cycle.Load();
        rig.Cycle.Load();
        Assert.True(host.RunUntil(() => waiters[2].CurrentState != CharacterAction.State.Action, 3000));
        Assert.True(rig.Cycle.IsFree);
    }

    [Fact]
    public void MaxLoadWhileParkedSendsTheTruckOffAndDebrisLeavesWithIt()
    {
        using var host = new HeadlessHost();
        var rig = Build(maxLoad: 3);
        rig.Cycle.Begin();
        Assert.True(host.RunUntil(() => Vector3.Distance(rig.Truck.transform.position, Vector3.Zero) < 1f, 2000));
        host.Step(10);
        var debris = new GameObject("debris").transform;
        debris.SetParent(rig.Truck.dropPosition, true);
        rig.Cycle.MaxLoad();
        host.Step(3);
        Assert.False(rig.Cycle.IsFree);
        host.Step(5);
        // The debris is still on the bed eight frames after the order to go, so it travels with
        // the truck and is not destroyed at departure. A destroyed object compares equal to null,
        // which the next wait relies on.
        Assert.True(debris != null && debris.parent == rig.Truck.dropPosition);
        Assert.True(host.RunUntil(() => debris == null, 2000));
        host.Step(120);
        // Without a request the vehicle stays idle at the enter point for good: a request made later calls nobody back.
        rig.Cycle.RequestTruck = true;
        host.Step(120);
        Assert.True(Vector3.Distance(rig.Truck.transform.position, rig.Enter.position) < 0.5f);
        Assert.False(rig.Cycle.IsFree);
    }

    [Fact]
    public void MaxLoadWhileDrivingHasNoLastingEffect()
    {
        using var host = new HeadlessHost();
        var rig = Build(maxLoad: 2);
        rig.Cycle.Begin();
        host.Step(3);
        // Three frames at a speed of 20 cover at most about 1 unit, so the truck is surely still
        // driving when MaxLoad is called.
        Assert.True(rig.Truck.transform.position.X < -5f);
        rig.Cycle.MaxLoad();
        Assert.True(host.RunUntil(() => Vector3.Distance(rig.Truck.transform.position, Vector3.Zero) < 1f, 2000));
        host.Step(30);
        Assert.True(rig.Cycle.IsFree);
        Assert.Equal(0, rig.Cycle.CurrentLoad);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void AMaxLoadBelowOneCarriesLoadsOfOneInsteadOfParkingOrShuttlingForEver(int maxLoad)
    {
        using var host = new HeadlessHost();
        var rig = Build(maxLoad);
        var first = Waiter(rig.Cycle);
        var second = Waiter(rig.Cycle);
        rig.Cycle.RequestTruck = true;
        rig.Cycle.Begin();
        Assert.True(host.RunUntil(() => Released(first), 2000));
        host.Step(30);
        Assert.False(Released(second)); // one per stop
        Assert.True(rig.Cycle.IsFree); // parked until the delivery comes
        rig.Cycle.Load();
        Assert.True(host.RunUntil(() => Released(second), 3000)); // away with the load of one and back
        // The limit itself is corrected in the field: 0 and -2 both end as 1, which is why a
        // single Load was enough to send the truck away.
        Assert.Equal(1, rig.Cycle.maxLoad);
    }
}
