/*
 * Builds the scene objects for a level's two phases, rescue and cleaning. Each phase method
 * creates a root with its manager component, then adds a spawn point, a route and a vehicle placed
 * from the same Route. Fields are linked by text references such as "#Rescue/Spawn", so the names
 * of the children must match the paths written in the manager's fields.
 */
namespace Aftermath.LevelBuilder;

internal sealed partial class LevelScene
{
    private const string RescuerTemplate = "Templates/Crew/Rescuer";
    private const string WorkerTemplate = "Templates/Crew/Worker";
    private const string MachineTemplate = "Templates/Crew/MagnetMachine";
    private const string InjuredTemplate = "Templates/Crew/Injured";
    private const string AmbulanceTemplate = "Templates/Vehicles/Ambulance";
    private const string TruckTemplate = "Templates/Vehicles/Truck";

    /// <summary>
    /// Gives the form used in component fields, with a leading "@"; the Template property in
    /// Vehicle takes the required name without it.
    /// </summary>
    private string Template(string resource) => "@" + content.Require(resource);

    private SceneObject Rescue(Route route)
    {
        var o = new SceneObject("Rescue");
        // These references name children that are only added further down. Each upgrade and its
        // multiplier share one Econ entry, so the two cannot point at different upgrades.
        o.With("RescueManager",
            ("rescueCharacterTemplate", Template(RescuerTemplate)),
            ("spawnPosition", "#Rescue/Spawn"),
            ("truckAction", "#Rescue/Ambulance Route"),
            ("speedUpgrade", Econ("Rescue Speed")), ("speedMultiplier", Econ("Rescue Speed")),
            ("timerUpgrade", Econ("Care Time")), ("timerMultiplier", Econ("Care Time")),
            ("membersUpgrade", Econ("Rescue Crew")), ("membersMultiplier", Econ("Rescue Crew")),
            ("bonusProduct", Econ("Rescue Bonus")));
        o.Child("Spawn").At(route.Spawn.X, 0f, route.Spawn.Z);
        // The vehicle reference ends in a component name after the colon, and its path must match
        // the name given to Vehicle on the next line.
        VehicleRoute(o, "Ambulance Route", "#Rescue/Ambulance:Ambulance", route, plan.Economy.AmbulanceLoad);
        Vehicle(o, "Ambulance", AmbulanceTemplate, route);
        return o;
    }

    private SceneObject Cleaning(Route route)
    {
        // Follows the same layout as Rescue, but with two crew templates, the truck's load and a
        // completion listener. That listener refers to "#Systems/Save", which is outside this
        // phase, so renaming that object means changing the text here too.
        var o = new SceneObject("Cleaning");
        o.With("CleaningManager",
            ("cleaningCharacterTemplate", Template(WorkerTemplate)),
            ("machineCharacterTemplate", Template(MachineTemplate)),
            ("spawnPosition", "#Cleaning/Spawn"),
            ("truckAction", "#Cleaning/Truck Route"),
            ("speedUpgrade", Econ("Cleaning Speed")), ("speedMultiplier", Econ("Cleaning Speed")),
            ("timerUpgrade", Econ("Cleaning Time")), ("timerMultiplier", Econ("Cleaning Time")),
            ("membersUpgrade", Econ("Cleaning Crew")), ("membersMultiplier", Econ("Cleaning Crew")),
            ("bonusProduct", Econ("Cleaning Bonus")),
            // The level's record is written at once when the wreckage is gone, not only at the next tick.
            ("onComplete", Json.List(Json.Listener("#Systems/Save:SaveManager", "OnLevelComplete"))));
        o.Child("Spawn").At(route.Spawn.X, 0f, route.Spawn.Z);
        VehicleRoute(o, "Truck Route", "#Cleaning/Truck:Truck", route, plan.Economy.TruckLoad);
        Vehicle(o, "Truck", TruckTemplate, route);
        return o;
    }

    /// <summary>
    /// Adds the route object with its three markers. Their paths are built from the route's own
    /// Ref, so the same code serves both phases; only the marker names must agree between the
    /// fields and the children. The load comes from the caller: 3 for the ambulance and 12 for the
    /// truck under the default economy.
    /// </summary>
    private static void VehicleRoute(SceneObject phase, string name, string vehicle, Route route, int maxLoad)
    {
        var r = phase.Child(name);
        string path = r.Ref();
        r.With("TruckAction", ("truck", vehicle), ("maxLoad", maxLoad),
            ("enterPosition", path + "/Enter"), ("stopPosition", path + "/Stop"), ("leavePosition", path + "/Leave"));
        r.Child("Enter").At(route.Enter.X, 0f, route.Enter.Z);
        r.Child("Stop").At(route.Stop.X, 0f, route.Stop.Z);
        r.Child("Leave").At(route.Leave.X, 0f, route.Leave.Z);
    }

    /// <summary>
    /// Places the vehicle on the route's Enter point, turned about the vertical axis to the route's
    /// heading. The speed set here applies to ambulance and truck alike, so changing VehicleSpeed
    /// alters the pace of both phases.
    /// </summary>
    private void Vehicle(SceneObject phase, string name, string template, Route route)
    {
        // How fast the vehicles come and go is part of the level's pace.
        phase.Add(new SceneObject(name) { Template = content.Require(template) })
            .With("CharacterMovement", ("speed", plan.Economy.VehicleSpeed))
            .At(route.Enter.X, 0f, route.Enter.Z).Turned(0f, route.Heading, 0f);
    }
}
