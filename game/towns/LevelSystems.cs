using System.Text.Json.Nodes;

namespace Aftermath.Towns;

/// <summary>
/// The level's machinery around the town: camera rig, sun, the game's systems and economy (products, upgrades, the
/// idle manager with its level-up overrides), both phase managers with their vehicles and routes, the interface with
/// its fade, and the helicopter and birds. Nothing here draws on the level's random sequence.
/// </summary>
internal sealed class LevelSystems(LevelPlan plan, TownLayout town, TemplateNames templates)
{
    private const string Prefix = "aftermath";

    private const string CameraRig = "Templates/Camera/CameraRig";

    public SceneObject Camera()
    {
        // Looks down at the town's middle from high enough that a portrait screen takes in most of its width.
        float scale = MathF.Max(1f, MathF.Max(town.Width / 30f, town.Depth / 42f));
        float height = 26f * scale, back = -19f * scale;
        // Aimed a little toward the near side: the upgrade panel covers the bottom of the screen.
        float startZ = -town.Depth * 0.14f;
        // And toward the ambulance's side, so the rescue camp shows at the start.
        float startX = (plan.AmbulanceStreet == 0 ? -1f : 1f) * MathF.Min(6f, town.Width * 0.15f);
        var rig = new SceneObject("Camera Rig") { Template = templates.Require(CameraRig) }.At(startX, 0f, startZ);
        // The rig may pan over most of the town when zoomed in, and over its middle at the widest view.
        float maxX = MathF.Max(8f, town.Width - 6f), maxZ = MathF.Max(10f, town.Depth - 6f);
        rig.Overrides = new JsonObject
        {
            ["Rig"] = new JsonObject
            {
                ["components"] = Json.List(
                    Json.Component("IdleFramework.FixedCamera.CameraController", ("position", Json.Vector(startX, 0f, startZ)), ("offset", Json.Vector(0f, height, back))),
                    Json.Component("ConstrainedCamera", ("zoom", 0.2f), ("minColliderSize", Json.Vector(maxX / 3f, 40f, maxZ / 3f)), ("maxColliderSize", Json.Vector(maxX, 40f, maxZ)))),
            },
            ["Rig/Main Camera"] = new JsonObject
            {
                ["transform"] = Json.Object(("position", Json.Vector(0f, height, back)), ("rotation", Json.Vector(54f, 0f, 0f))),
                ["components"] = Json.List(Json.Component("Camera", ("backgroundColor", plan.Sky))),
            },
        };
        return rig;
    }

    private const string HelicopterLoop = "Templates/Paths/HelicopterLoop";
    private const string BirdFlight = "Templates/Paths/BirdFlight";

    /// <summary>The helicopter circling the town and the birds passing over it, sized to the town.</summary>
    public IEnumerable<SceneObject> Decorations()
    {
        float size = MathF.Max(town.Width, town.Depth) / 2f;
        var heli = new SceneObject("Helicopter Loop") { Template = templates.Require(HelicopterLoop) }.At(0f, 0f, 0f);
        float loop = MathF.Max(1f, size / 11f * 0.85f);
        heli.Overrides = new JsonObject { ["Path"] = new JsonObject { ["transform"] = Json.Object(("scale", Json.Vector(loop, 1f, loop))) } };
        yield return heli;
        float flight = MathF.Max(1f, size / 25f);
        yield return new SceneObject("Birds") { Template = templates.Require(BirdFlight) }.At(0f, 0f, 0f).Sized(flight, 1f, flight);
    }

    public SceneObject Sun()
        => new SceneObject("Sun").Turned(52f, -38f, 0f)
            .With("Light", ("type", "Directional"), ("intensity", 1.0f), ("color", "#FFF1DA"), ("ambient", "#7A7F8C"));

    public SceneObject Systems()
    {
        var s = new SceneObject("Systems");
        s.Child("Tasks").With("TaskController");
        var e = plan.Economy;
        var idle = new List<(string, JsonNode?)>
        {
            ("prefix", Prefix),
            ("levelXp", e.LevelXp), ("levelXpIncrease", e.LevelXpIncrease), ("levelXpIncreasePower", 1f),
            ("levelReward", e.LevelReward), ("levelRewardIncrease", e.LevelRewardIncrease), ("levelRewardIncreasePower", 1f),
            ("baseSpeedMultiplier", 1f), ("maxAnimationSpeedMultiplier", 10f),
            ("fastForwardSpeedMultiplier", e.FastForwardSpeed), ("fastForwardTapTimeout", e.FastForwardTapSeconds),
        };
        // A level-up shows the interface's level-up button; its popup pays the reward when closed.
        idle.Add(("onLevelUp", Json.List(Json.Listener("#Interface:InterfaceManager", "ToggleLevelUpButton", true), Json.Listener(SoundOf("LevelUp"), "PlayOneShot"))));
        // Every sale rings the till; the sound's own rate limit keeps a fast-forward's stream of sales from roaring.
        idle.Add(("onSale", Json.List(Json.Listener(SoundOf("Sale"), "PlayOneShot"))));
        var idleObject = s.Child("Idle").With("IdleManager", idle.ToArray());
        // Level-ups the plan sets itself: the first two come sooner than the formula says, so a new player meets the level-up popup early.
        foreach (var (level, xp, reward) in e.LevelOverrides)
            idleObject.Child($"Level {level + 1}").With("LevelController", ("overrideLevel", true), ("level", level), ("levelXp", xp), ("levelReward", reward));
        s.Child("Save").With("SaveManager", ("rescueManager", "#Rescue"), ("cleaningManager", "#Cleaning"));
        s.Child("Game").With("GameManager",
            ("rescueManager", "#Rescue"), ("cleaningManager", "#Cleaning"), ("rebuildAction", "#Rebuild"),
            ("uiMain", SceneRefs.UiMain), ("uiRescue", SceneRefs.UiRescue), ("uiCleaning", SceneRefs.UiCleaning),
            ("product", SceneRefs.Economy("Trickle")), ("moneyTimeout", 1f));
        return s;
    }

    public SceneObject Economy()
    {
        var e = plan.Economy;
        var o = new SceneObject("Economy");
        Product(o, "Trickle", "trickle", "Donations", e.TricklePrice, e.TrickleXp);
        Product(o, "Rescue Bonus", "rescue", "Rescued", e.RescueBonus, e.RescueXp);
        Product(o, "Cleaning Bonus", "cleaning", "Cleared", e.CleaningBonus, e.CleaningXp);
        Product(o, "Effect Bonus", "effect", "Tapped", e.EffectBonus, e.EffectXp);
        Upgrades(o, "Rescue", "Care", e.Rescue);
        Upgrades(o, "Cleaning", "Cleaning", e.Cleaning);
        return o;
    }

    private static void Product(SceneObject parent, string name, string id, string title, float price, float xp)
        => parent.Child(name).With("ProductController", ("id", id), ("title", title), ("basePrice", price), ("xp", xp));

    private void Upgrades(SceneObject parent, string phase, string timeName, PhaseUpgrades u)
    {
        // One prefix for every level: bought levels carry over to the next town.
        string key = phase.ToLowerInvariant();
        Upgrade(parent, phase + " Crew", key + "_crew", phase == "Rescue" ? "Rescuers" : "Workers", u.CrewPrice, u.PriceGrowth, u.MaxCrewLevel)
            .With("MultiplierController", ("upgrade", $"#Economy/{phase} Crew"), ("baseMultiplier", (float)u.Crew), ("increaseMethod", "Value"), ("multiplierIncrease", 1f));
        Upgrade(parent, phase + " Speed", key + "_speed", "Speed", u.SpeedPrice, u.PriceGrowth, u.MaxSpeedLevel)
            .With("MultiplierController", ("upgrade", $"#Economy/{phase} Speed"), ("baseMultiplier", 1f), ("increaseMethod", "Value"), ("multiplierIncrease", u.SpeedStep));
        var time = Upgrade(parent, timeName + " Time", key + "_time", phase == "Rescue" ? "Care time" : "Clean time", u.TimePrice, u.PriceGrowth, u.MaxTimeLevel);
        if (u.TimeStepSeconds > 0f)
            time.With("MultiplierController", ("upgrade", $"#Economy/{timeName} Time"), ("baseMultiplier", u.Seconds), ("increaseMethod", "Value"), ("multiplierIncrease", -u.TimeStepSeconds));
        else
            time.With("MultiplierController", ("upgrade", $"#Economy/{timeName} Time"), ("baseMultiplier", u.Seconds), ("increaseMethod", "Percent"), ("multiplierIncrease", -u.TimeStep));
    }

    private static SceneObject Upgrade(SceneObject parent, string name, string prefix, string title, float price, float growth, int maxLevel)
        => parent.Child(name).With("UpgradeController", ("id", prefix), ("title", title), ("basePrice", price),
            ("increaseMethod", "Percent"), ("priceIncrease", growth), ("maxLevel", maxLevel), ("prefix", prefix));


    private const string LevelInterface = "Templates/Interface/LevelInterface";

    /// <summary>The level interface with this level's upgrades on its cards; the fade has a canvas of its own above it.</summary>
    public IEnumerable<SceneObject> Interface(int injuredTotal, int piecesTotal)
    {
        var ui = new SceneObject("Interface") { Template = templates.Require(LevelInterface) };
        var overrides = new JsonObject();
        foreach (var (phase, time) in new[] { ("Rescue", "Care"), ("Cleaning", "Cleaning") })
        {
            overrides[$"{phase}/Content/Panel/Crew"] = Card($"{phase} Crew");
            overrides[$"{phase}/Content/Panel/Speed"] = Card($"{phase} Speed");
            overrides[$"{phase}/Content/Panel/Time"] = Card($"{time} Time");
        }
        // The town's readout counts against the level's own totals, so what a restart removed still counts as done.
        overrides["Main/Progress"] = new JsonObject
        {
            ["components"] = Json.List(Json.Component("TownProgress", ("rescueManager", "#Rescue"), ("cleaningManager", "#Cleaning"),
                ("injuredTotal", injuredTotal), ("piecesTotal", piecesTotal))),
        };
        // Closing the level-up popup pays the reward.
        overrides["LevelUpPopup"] = new JsonObject
        {
            ["components"] = Json.List(Json.Component("LevelUpPopup", ("onClose", Json.List(
                Json.Listener("#Systems/Idle:IdleManager", "AddLevelUpReward"), Json.Listener(SoundOf("Reward"), "PlayOneShot"))))),
        };
        ui.Overrides = overrides;
        yield return ui;
        yield return Fade(sortingOrder: 20);
    }

    /// <summary>One of the interface's sound sources (Templates/Interface/LevelInterface, "Sounds").</summary>
    private static string SoundOf(string name) => $"#Interface/Sounds/{name}:AudioSource";

    private static JsonObject Card(string upgrade) => new()
    {
        ["components"] = Json.List(Json.Component("UpgradeButton", ("upgrade", SceneRefs.Economy(upgrade)), ("multiplier", SceneRefs.Economy(upgrade)))),
    };

    private static SceneObject Fade(int sortingOrder)
    {
        var fade = new SceneObject("Fade")
            .With("RectTransform")
            .With("Canvas", ("sortingOrder", sortingOrder))
            .With("CanvasScaler", ("referenceResolution", Json.Vector(720f, 1280f)), ("matchWidthOrHeight", 0.5f));
        fade.Child("Cover").With("RectTransform", Stretch())
            .With("Image", ("color", "#101418"), ("raycastTarget", false))
            .With("CanvasGroup", ("blocksRaycasts", false))
            .With("CameraFade", ("canvasGroup", "#Fade/Cover"));
        return fade;
    }

    private static (string, JsonNode?)[] Stretch()
        => [("m_AnchorMin", Json.Vector(0f, 0f)), ("m_AnchorMax", Json.Vector(1f, 1f)), ("m_SizeDelta", Json.Vector(0f, 0f))];

    private const string RescuerTemplate = "Templates/Crew/Rescuer";
    private const string WorkerTemplate = "Templates/Crew/Worker";
    private const string MachineTemplate = "Templates/Crew/MagnetMachine";
    private const string AmbulanceTemplate = "Templates/Vehicles/Ambulance";
    private const string TruckTemplate = "Templates/Vehicles/Truck";

    private string Template(string resource) => "@" + templates.Require(resource);

    public SceneObject Rescue(Route route)
    {
        var o = new SceneObject("Rescue");
        o.With("RescueManager",
            ("rescueCharacterTemplate", Template(RescuerTemplate)),
            ("spawnPosition", "#Rescue/Spawn"),
            ("truckAction", "#Rescue/Ambulance Route"),
            ("speedUpgrade", SceneRefs.Economy("Rescue Speed")), ("speedMultiplier", SceneRefs.Economy("Rescue Speed")),
            ("timerUpgrade", SceneRefs.Economy("Care Time")), ("timerMultiplier", SceneRefs.Economy("Care Time")),
            ("membersUpgrade", SceneRefs.Economy("Rescue Crew")), ("membersMultiplier", SceneRefs.Economy("Rescue Crew")),
            ("bonusProduct", SceneRefs.Economy("Rescue Bonus")));
        o.Child("Spawn").At(route.Spawn.X, 0f, route.Spawn.Z);
        VehicleRoute(o, "Ambulance Route", "#Rescue/Ambulance:Ambulance", route, plan.Economy.AmbulanceLoad);
        Vehicle(o, "Ambulance", AmbulanceTemplate, route);
        return o;
    }

    public SceneObject Cleaning(Route route)
    {
        var o = new SceneObject("Cleaning");
        o.With("CleaningManager",
            ("cleaningCharacterTemplate", Template(WorkerTemplate)),
            ("machineCharacterTemplate", Template(MachineTemplate)),
            ("spawnPosition", "#Cleaning/Spawn"),
            ("truckAction", "#Cleaning/Truck Route"),
            ("speedUpgrade", SceneRefs.Economy("Cleaning Speed")), ("speedMultiplier", SceneRefs.Economy("Cleaning Speed")),
            ("timerUpgrade", SceneRefs.Economy("Cleaning Time")), ("timerMultiplier", SceneRefs.Economy("Cleaning Time")),
            ("membersUpgrade", SceneRefs.Economy("Cleaning Crew")), ("membersMultiplier", SceneRefs.Economy("Cleaning Crew")),
            ("bonusProduct", SceneRefs.Economy("Cleaning Bonus")),
            // The level's record is written at once when the wreckage is gone, not only at the next tick.
            ("onComplete", Json.List(Json.Listener("#Systems/Save:SaveManager", "OnLevelComplete"))));
        o.Child("Spawn").At(route.Spawn.X, 0f, route.Spawn.Z);
        VehicleRoute(o, "Truck Route", "#Cleaning/Truck:Truck", route, plan.Economy.TruckLoad);
        Vehicle(o, "Truck", TruckTemplate, route);
        return o;
    }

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

    private void Vehicle(SceneObject phase, string name, string template, Route route)
    {
        // How fast the vehicles come and go is part of the level's pace.
        phase.Add(new SceneObject(name) { Template = templates.Require(template) })
            .With("CharacterMovement", ("speed", plan.Economy.VehicleSpeed))
            .At(route.Enter.X, 0f, route.Enter.Z).Turned(0f, route.Heading, 0f);
    }
}
