using System.Numerics;
using Aftermath.Engine;
using IdleFramework;

namespace Aftermath.TestSupport;

/// <summary>
/// The pieces of a small level built in code, as a scene file would place them: points on the ground, products,
/// upgrades with their multipliers, a vehicle on its route, crew templates. Shared by the game and app tests and the
/// benchmarks, so each builds only what its own level needs.
/// </summary>
public static class CodeLevel
{
    public static Transform Point(string name, float x, float z)
    {
        var t = new GameObject(name).transform;
        t.position = new Vector3(x, 0f, z);
        return t;
    }

    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>Gives an entity the id a scene file would; saved state needs the ids distinct.</summary>
    public static Entity WithId(this Entity entity, string id) => entity.Set("id", id);

    public static ProductController Product(string name, float price, float xp = 0f)
        => Designer.Add<ProductController>(name, p =>
        {
            p.basePrice = price;
            p.xp = xp;
        });

    /// <summary>
    /// An upgrade and the multiplier that reads it, on <paramref name="on"/> or on objects of their own; their fields
    /// are set before their creation steps run, as a scene's are.
    /// </summary>
    public static (UpgradeController Upgrade, MultiplierController Multiplier) Upgrade(string prefix, float baseValue, float increase, GameObject? on = null)
    {
        var world = World.Current;
        world.BeginBuild();
        try
        {
            var upgrade = (on ?? new GameObject(prefix)).AddComponent<UpgradeController>();
            upgrade.prefix = prefix;
            var multiplier = (on ?? new GameObject(prefix + " multiplier")).AddComponent<MultiplierController>();
            multiplier.upgrade = upgrade;
            multiplier.baseMultiplier = baseValue;
            multiplier.multiplierIncrease = increase;
            return (upgrade, multiplier);
        }
        finally
        {
            world.EndBuild();
        }
    }

    /// <summary>
    /// A vehicle and its cycle on a straight road along z = <paramref name="roadZ"/>: in at x = -<paramref name="halfLength"/>,
    /// parked at 0, out at x = <paramref name="halfLength"/>; its load point <paramref name="loadOffset"/> behind it.
    /// </summary>
    public static TruckAction TruckCycle(string name, int maxLoad, float roadZ = -6f, float halfLength = 12f,
        float acceleration = 200f, float loadOffset = 2f)
    {
        var world = World.Current;
        world.BeginBuild();
        try
        {
            var truckGo = new GameObject(name);
            // Vehicles outrank the crews (10 and up), so workers crowding the load point do not shove a parked truck.
            truckGo.AddComponent<NavMeshAgent>().avoidancePriority = 0;
            var movement = truckGo.AddComponent<CharacterMovement>();
            movement.speed = 12f;
            movement.acceleration = acceleration;
            movement.stoppingDistance = 0.5f;
            movement.safeDistance = 0.1f;
            var truck = truckGo.AddComponent<Truck>();
            var bed = Child(truckGo, "bed").transform;
            bed.localPosition = new Vector3(0f, 1f, 0f);
            truck.dropPosition = bed;
            var load = Child(truckGo, "load").transform;
            load.localPosition = new Vector3(0f, 0f, loadOffset);
            truck.loadPosition = load;
            var cycle = new GameObject(name + " cycle").AddComponent<TruckAction>();
            cycle.truck = truck;
            cycle.maxLoad = maxLoad;
            cycle.enterPosition = Point(name + " enter", -halfLength, roadZ);
            cycle.stopPosition = Point(name + " stop", 0f, roadZ);
            cycle.leavePosition = Point(name + " leave", halfLength, roadZ);
            return cycle;
        }
        finally
        {
            world.EndBuild();
        }
    }

    /// <summary>A crew template: agent, movement, the crew kind, a wait icon and a money burst.</summary>
    public static T CrewTemplate<T>(string name, Action<T>? configure = null, float speed = 6f, float angularSpeed = 720f,
        float acceleration = 100f) where T : Character, new()
    {
        var world = World.Current;
        var go = GameObject.CreateTemplate(name, world);
        go.AddComponent<NavMeshAgent>();
        var movement = go.AddComponent<CharacterMovement>();
        movement.speed = speed;
        movement.angularSpeed = angularSpeed;
        movement.acceleration = acceleration;
        movement.stoppingDistance = 0.3f;
        movement.safeDistance = 0.5f;
        var member = go.AddComponent<T>();
        var icon = GameObject.CreateTemplate("wait icon", world);
        icon.transform.SetParent(go.transform, false);
        member.waitIcon = icon.transform;
        var blast = GameObject.CreateTemplate("money", world);
        blast.transform.SetParent(go.transform, false);
        blast.AddComponent<MoneyBlast>();
        configure?.Invoke(member);
        return member;
    }
}
