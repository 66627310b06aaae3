/*
 * Builds the parts of a level scene that need no random draws: camera, light, game managers, money
 * products and upgrades, and the on-screen interface. Build() calls the parameterless builders and
 * puts their object trees among the scene's roots, with numbers taken from the plan and the town's
 * size. Components name each other by text paths made of object names, such as "#Economy/Trickle",
 * so renaming an object means changing the paths that mention it. The managers under Systems point
 * at the phases, the Trickle product and the interface, while the interface points back at the
 * idle manager and at its own texts.
 */
using System.Text.Json.Nodes;

namespace Aftermath.LevelBuilder;

internal sealed partial class LevelScene
{
    /// <summary>
    /// Carries no level number, so it is the same in each level built; the upgrade ids below add
    /// the number themselves.
    /// </summary>
    private const string Prefix = "aftermath";

    private SceneObject Camera()
    {
        // Looks down at the town's middle at 50 degrees from far enough to take in the width of a portrait screen.
        float pitch = 50f * MathF.PI / 180f;
        // The larger need wins: a town 40 wide and 40 deep gives max(30, 50) = 50, so width
        // decides until depth passes 5/3 of it.
        float distance = MathF.Max(town.Depth * 0.75f, town.Width * 1.25f);
        // The sight line meets the ground at this z. Stepping back from it by the distance along
        // the pitch keeps it centred: at distance 50 the camera stands about 38.3 up and at z
        // -34.1. The angle given to Turned must stay equal to the pitch above, or the aim moves
        // off this point.
        float cz = -2f;
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }
            .At(0f, MathF.Sin(pitch) * distance, cz - MathF.Cos(pitch) * distance).Turned(50f, 0f, 0f);
        cam.With("Camera", ("fieldOfView", 55f), ("farClipPlane", 400f), ("backgroundColor", plan.Sky));
        return cam;
    }

    private SceneObject Sun()
        => new SceneObject("Sun").Turned(52f, -38f, 0f)
            .With("Light", ("type", "Directional"), ("intensity", 1.0f), ("color", "#FFF1DA"), ("ambient", "#7A7F8C"));

    private SceneObject Systems()
    {
        var s = new SceneObject("Systems");
        s.Child("Tasks").With("TaskController");
        var e = plan.Economy;
        s.Child("Idle").With("IdleManager",
            ("prefix", Prefix),
            ("levelXp", e.LevelXp), ("levelXpIncrease", e.LevelXpIncrease), ("levelXpIncreasePower", 1f),
            ("levelReward", e.LevelReward), ("levelRewardIncrease", e.LevelRewardIncrease), ("levelRewardIncreasePower", 1f),
            ("baseSpeedMultiplier", 1f), ("maxAnimationSpeedMultiplier", 10f),
            ("fastForwardSpeedMultiplier", 10f), ("fastForwardTapTimeout", 2f));
        s.Child("Save").With("SaveManager", ("rescueManager", "#Rescue"), ("cleaningManager", "#Cleaning"));
        // The rebuild path leads to the root that Build() names "Rebuild", and the product path to
        // the "Trickle" child made in Economy().
        s.Child("Game").With("GameManager",
            ("rescueManager", "#Rescue"), ("cleaningManager", "#Cleaning"), ("rebuildAction", "#Rebuild"),
            ("uiMain", UiMain), ("uiRescue", UiRescue), ("uiCleaning", UiCleaning),
            ("product", Econ("Trickle")), ("moneyTimeout", 1f));
        return s;
    }

    /// <summary>
    /// The object names are half of the paths used elsewhere: GameManager asks for "Trickle" and
    /// the tap effects for "Effect Bonus". The ids and titles are separate and can differ from
    /// them.
    /// </summary>
    private SceneObject Economy()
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

    /// <summary>
    /// Adds three upgrades for a phase, each with its multiplier on the same object, so the
    /// multiplier's path leads back to its own object. Ids follow the phase while the time
    /// upgrade's name follows timeName: on level 3 the rescue one is the object "Care Time" with
    /// the id "level3_rescue_time".
    /// </summary>
    private void Upgrades(SceneObject parent, string phase, string timeName, PhaseUpgrades u)
    {
        string key = $"level{plan.Number}_{phase.ToLowerInvariant()}";
        Upgrade(parent, phase + " Crew", key + "_crew", phase == "Rescue" ? "Rescuers" : "Workers", u.CrewPrice, u.PriceGrowth, u.MaxCrewLevel)
            .With("MultiplierController", ("upgrade", $"#Economy/{phase} Crew"), ("baseMultiplier", (float)u.Crew), ("increaseMethod", "Value"), ("multiplierIncrease", 1f));
        Upgrade(parent, phase + " Speed", key + "_speed", "Speed", u.SpeedPrice, u.PriceGrowth, u.MaxSpeedLevel)
            .With("MultiplierController", ("upgrade", $"#Economy/{phase} Speed"), ("baseMultiplier", 1f), ("increaseMethod", "Value"), ("multiplierIncrease", u.SpeedStep));
        // The step is negated because a higher level must shorten the work: it starts from
        // u.Seconds and goes down by a percentage, where crew and speed go up by a fixed value.
        Upgrade(parent, timeName + " Time", key + "_time", timeName + " time", u.TimePrice, u.PriceGrowth, u.MaxTimeLevel)
            .With("MultiplierController", ("upgrade", $"#Economy/{timeName} Time"), ("baseMultiplier", u.Seconds), ("increaseMethod", "Percent"), ("multiplierIncrease", -u.TimeStep));
    }

    /// <summary>
    /// Returns the new child, not the parent, so that the caller can chain the matching multiplier
    /// onto it. The one prefix argument fills both the id and the prefix.
    /// </summary>
    private static SceneObject Upgrade(SceneObject parent, string name, string prefix, string title, float price, float growth, int maxLevel)
        => parent.Child(name).With("UpgradeController", ("id", prefix), ("title", title), ("basePrice", price),
            ("increaseMethod", "Percent"), ("priceIncrease", growth), ("maxLevel", maxLevel), ("prefix", prefix));

    /// <summary>
    /// These three paths must match the root name and the child names given in Interface() and
    /// Splash().
    /// </summary>
    private const string UiMain = "#Interface/Main";
    private const string UiRescue = "#Interface/Rescue";
    private const string UiCleaning = "#Interface/Cleaning";

    /// <summary>A plain interface: money, level and progress on top, a splash per phase, and the fade that covers level changes.</summary>
    private SceneObject Interface()
    {
        // Matching on width alone makes the canvas 1080 units wide on any screen, so the sizes
        // below hold across the width and only the height varies.
        var ui = new SceneObject("Interface")
            .With("RectTransform")
            .With("Canvas", ("sortingOrder", 10))
            .With("CanvasScaler", ("referenceResolution", Json.Vector(1080f, 1920f)), ("matchWidthOrHeight", 0f));
        var main = ui.Child("Main").With("RectTransform", Stretch());
        main.With("InterfaceManager", ("Game", "#Systems/Idle"), ("moneyText", "#Interface/Main/Money"), ("levelText", "#Interface/Main/Level"),
            ("levelProgress", "#Interface/Main/Progress/Fill"));
        // Anchors and pivot share the top left corner, so the offset is a margin: the text covers
        // 40 to 540 across and 40 to 130 down. The level text mirrors this from the right corner.
        main.Child("Money").With("RectTransform", ("m_AnchorMin", Json.Vector(0f, 1f)), ("m_AnchorMax", Json.Vector(0f, 1f)), ("m_Pivot", Json.Vector(0f, 1f)),
                ("m_AnchoredPosition", Json.Vector(40f, -40f)), ("m_SizeDelta", Json.Vector(500f, 90f)))
            .With("Text", ("m_Text", "0"), ("m_FontSize", 64), ("color", "#FFFFFF"), ("fontStyle", "Bold"), ("raycastTarget", false));
        main.Child("Level").With("RectTransform", ("m_AnchorMin", Json.Vector(1f, 1f)), ("m_AnchorMax", Json.Vector(1f, 1f)), ("m_Pivot", Json.Vector(1f, 1f)),
                ("m_AnchoredPosition", Json.Vector(-40f, -40f)), ("m_SizeDelta", Json.Vector(300f, 90f)))
            .With("Text", ("m_Text", "1"), ("m_FontSize", 56), ("alignment", "UpperRight"), ("color", "#FFFFFF"), ("fontStyle", "Bold"), ("raycastTarget", false));
        // Starts 150 down, below the money and level row that ends at 130, and runs from 190 to
        // 890 across the 1080 units.
        var bar = main.Child("Progress").With("RectTransform", ("m_AnchorMin", Json.Vector(0.5f, 1f)), ("m_AnchorMax", Json.Vector(0.5f, 1f)), ("m_Pivot", Json.Vector(0.5f, 1f)),
                ("m_AnchoredPosition", Json.Vector(0f, -150f)), ("m_SizeDelta", Json.Vector(700f, 36f)))
            .With("Image", ("color", "#00000066"), ("cornerRadius", 18), ("raycastTarget", false));
        bar.Child("Fill").With("RectTransform", Stretch())
            .With("Image", ("color", "#F2C230"), ("cornerRadius", 18), ("type", "Filled"), ("fillMethod", "Horizontal"), ("m_FillAmount", 0f), ("raycastTarget", false));
        Splash(ui, "Rescue", "Rescue the injured!");
        Splash(ui, "Cleaning", "Clear the wreckage!");
        // Added last because later siblings draw over earlier ones, which lets it cover the rest.
        // It takes no raycasts, so taps pass through it to what lies beneath.
        ui.Child("Fade").With("RectTransform", Stretch())
            .With("Image", ("color", "#101418"), ("raycastTarget", false))
            .With("CanvasGroup", ("blocksRaycasts", false))
            .With("CameraFade", ("canvasGroup", "#Interface/Fade"));
        return ui;
    }

    /// <summary>
    /// The name must be the one in UiRescue or UiCleaning, since it forms both the object and its
    /// paths. The phase object is its own content, with the splash text inside it.
    /// </summary>
    private static void Splash(SceneObject ui, string name, string text)
    {
        var phase = ui.Child(name).With("RectTransform", Stretch());
        phase.With("PhaseUIController", ("splash", $"#Interface/{name}/Splash"), ("content", $"#Interface/{name}"));
        phase.Child("Splash").With("RectTransform", ("m_AnchoredPosition", Json.Vector(0f, 300f)), ("m_SizeDelta", Json.Vector(1000f, 160f)))
            .With("Text", ("m_Text", text), ("m_FontSize", 80), ("alignment", "MiddleCenter"), ("color", "#FFFFFF"), ("fontStyle", "Bold"), ("raycastTarget", false));
    }

    /// <summary>
    /// Anchors on opposite corners with no extra size make a rectangle fill its parent. The values
    /// are made anew at each call because a JsonNode can have only one parent.
    /// </summary>
    private static (string, JsonNode?)[] Stretch()
        => [("m_AnchorMin", Json.Vector(0f, 0f)), ("m_AnchorMax", Json.Vector(1f, 1f)), ("m_SizeDelta", Json.Vector(0f, 0f))];
}
