/*
 * Supplies a world with scenes made in code where it would otherwise read them from a content
 * folder. AttachTo makes this object the world's content, which then answers for the scene names,
 * the shared settings and the objects of each scene. BuildScene works in order of dependency: the
 * economy, the panels and upgrades, the phase managers that refer to them, and last the save and
 * game managers that tie the phases together. Helpers such as Child, Product and Point come from
 * the statically imported CodeLevel.
 */
using System.Numerics;
using Aftermath.Engine;
using IdleFramework;
using static Aftermath.TestSupport.CodeLevel;

namespace App.Tests.Autoplay;

/// <summary>
/// A build of small playable levels made in code: a rescue phase with injured people, an ambulance and three upgrades
/// on buttons, an empty cleaning phase, a rebuild whose stand-in animation ends after two seconds, the level-up button
/// and popup wired as a level designer wires them (the reward is paid when the popup closes), the save manager and
/// the fade. Level N has 2 + 2N injured people.
/// </summary>
internal sealed class CodeLevels : IContentSource
{
    /// <summary>
    /// Load hands out this one instance, so a value changed during one level is still changed in
    /// the next.
    /// </summary>
    private readonly GameSettings settings;

    public CodeLevels(int levels)
    {
        // The start scene takes index 0, so level N has build index N: three levels give start,
        // Level1, Level2, Level3.
        BuildScenes = ["start", .. Enumerable.Range(1, levels).Select(i => $"Level{i}")];
        settings = ScriptableObject.CreateInstance<GameSettings>();
        settings.autoLoad = true;
        settings.autoSave = true;
    }

    public IReadOnlyList<string> BuildScenes { get; }

    /// <summary>Makes these levels the world's content; templates are copied by a content store, as in the game.</summary>
    public void AttachTo(World world)
    {
        // The store attaches first and Content is assigned after it, so this object is what stays
        // there whatever the store has set.
        new ContentStore(Path.Combine(Path.GetTempPath(), "no-content")).AttachTo(world);
        world.Content = this;
    }

    /// <summary>
    /// Answers for the settings alone, and only if the requested type fits them; for any other name
    /// the caller gets null.
    /// </summary>
    public object? Load(World world, string name, Type type) => name == "GameSettings" && type.IsInstanceOfType(settings) ? settings : null;

    /// <summary>Ends the rebuild two seconds of game time after the rebuilt town appears.</summary>
    private sealed class RebuildAnimationStandIn : MonoBehaviour
    {
        public RebuildAction? rebuild;
        private float elapsed;

        protected override void Update()
        {
            // Counts scaled frame time, so the wait follows game time and not the clock. The null
            // test below covers the time before BuildScene has assigned rebuild, which it can do
            // only once the component exists.
            elapsed += Extensions.ScaledTime(Time.deltaTime, 1f);
            if (elapsed >= 2f && rebuild != null) rebuild.Done();
        }
    }

    public void BuildScene(World world, string sceneName)
    {
        // The start scene stays empty. Its name must not reach the parse below, which cuts off the
        // five letters of "Level" and expects a number after them.
        if (sceneName == "start") return;
        int level = int.Parse(sceneName["Level".Length..]);
        var idle = new GameObject("idle").AddComponent<IdleManager>();
        idle.prefix = "player";
        idle.levelXp = 300f;
        idle.levelXpIncrease = 300f;
        idle.levelReward = 40f;
        idle.levelRewardIncrease = 20f;
        new GameObject("tasks").AddComponent<TaskController>();
        var trickle = Product("trickle", 1f, 10f);
        var bonus = Product("rescue bonus", 12f, 100f);

        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var uiMain = Child(canvas.gameObject, "main");
        var uiRescue = Child(canvas.gameObject, "rescue panel");
        var uiCleaning = Child(canvas.gameObject, "cleaning panel");
        var speed = UpgradeWithButton(uiRescue, "rescue_speed", price: 20f, increase: 0.3f, multiplierBase: 1f, multiplierIncrease: 0.2f);
        // A negative step shrinks the factor with each level: one level takes it from 3 to 2.75.
        var timer = UpgradeWithButton(uiRescue, "rescue_time", price: 15f, increase: 0.3f, multiplierBase: 3f, multiplierIncrease: -0.25f);
        var members = UpgradeWithButton(uiRescue, "rescue_members", price: 40f, increase: 0.5f, multiplierBase: 1f, multiplierIncrease: 1f);
        members.Upgrade.maxLevel = 3;

        var interfaceManager = Child(uiMain, "hud").AddComponent<InterfaceManager>();
        interfaceManager.levelInfo = Child(uiMain, "level info");
        interfaceManager.levelUpButton = Child(uiMain, "level up").AddComponent<Button>();
        var popup = Child(canvas.gameObject, "popup").AddComponent<LevelUpPopup>();
        popup.overlay = Child(popup.gameObject, "overlay");
        popup.overlay.AddComponent<CanvasGroup>();
        popup.closeButton = Child(popup.overlay, "close").AddComponent<Button>();
        interfaceManager.levelUpPopup = popup;
        // The level-up event shows the button, and the popup's close event both pays the reward
        // and hides the button; without the last listener it would stay visible after the payment.
        idle.onLevelUp.AddListener(() => interfaceManager.ToggleLevelUpButton(true));
        popup.onClose.AddListener(idle.AddLevelUpReward);
        popup.onClose.AddListener(() => interfaceManager.ToggleLevelUpButton(false));

        for (int i = 0; i < 2 + 2 * level; i++)
        {
            var person = new GameObject("injured " + i);
            // Places people in rows of five: x runs from -8 to 8 in steps of 4, and z grows by 3
            // per row. Person 6 stands at x = -4, z = 7.
            person.transform.position = new Vector3(-8f + 4f * (i % 5), 0f, 4f + 3f * (i / 5));
            person.AddComponent<InjuredCharacter>();
            // Level and index make up the id, so building a scene again gives each person the same
            // id, and no two levels share one. Person 3 of level 2 gets an id ending in
            // 0002-000000000003.
            person.AddComponent<Entity>().WithId($"00000000-0000-0000-{level:0000}-{i:000000000000}");
        }
        var rescue = new GameObject("rescue").AddComponent<RescueManager>();
        var rescuer = CrewTemplate<RescueCharacter>("rescuer", speed: 3f, acceleration: 50f);
        rescuer.walkSpeed = 3f;
        rescuer.carrySpeed = 2f;
        rescue.rescueCharacterTemplate = rescuer;
        rescue.spawnPosition = Point("spawn", 0f, -2f);
        rescue.truckAction = TruckCycle("ambulance", maxLoad: 3);
        // These are the same objects the panel's buttons hold, so a level bought on a button
        // reaches the rescue without any copying.
        rescue.speedUpgrade = speed.Upgrade;
        rescue.speedMultiplier = speed.Multiplier;
        rescue.timerUpgrade = timer.Upgrade;
        rescue.timerMultiplier = timer.Multiplier;
        rescue.membersUpgrade = members.Upgrade;
        rescue.membersMultiplier = members.Multiplier;
        rescue.bonusProduct = bonus;
        var cleaning = new GameObject("cleaning").AddComponent<CleaningManager>();

        var rebuilt = new GameObject("rebuilt town");
        var rebuild = new GameObject("rebuild").AddComponent<RebuildAction>();
        rebuild.activate = [rebuilt];
        rebuilt.AddComponent<RebuildAnimationStandIn>().rebuild = rebuild;
        var fade = Child(canvas.gameObject, "fade").AddComponent<CameraFade>();
        fade.canvasGroup = fade.gameObject.AddComponent<CanvasGroup>();

        var save = new GameObject("save").AddComponent<SaveManager>();
        // The save and game managers must get the same rescue and cleaning objects, or the state
        // saved would not be the state played.
        save.rescueManager = rescue;
        save.cleaningManager = cleaning;
        var game = new GameObject("game").AddComponent<GameManager>();
        game.rescueManager = rescue;
        game.cleaningManager = cleaning;
        game.rebuildAction = rebuild;
        game.uiMain = uiMain;
        game.uiRescue = uiRescue;
        game.uiCleaning = uiCleaning;
        game.product = trickle;
    }

    private readonly record struct Offer(UpgradeController Upgrade, MultiplierController Multiplier);

    private static Offer UpgradeWithButton(GameObject panel, string prefix, float price, float increase, float multiplierBase, float multiplierIncrease)
    {
        // The upgrade lives on an object of its own outside the panel, so switching the panel off
        // does not reach it; only the button is the panel's child.
        var (upgrade, multiplier) = Upgrade(prefix, multiplierBase, multiplierIncrease, on: new GameObject(prefix));
        upgrade.title = prefix;
        upgrade.basePrice = price;
        upgrade.increaseMethod = UpgradeController.IncreaseMethod.Percent;
        upgrade.priceIncrease = increase;
        var control = Child(panel, prefix + " button");
        var button = control.AddComponent<UpgradeButton>();
        button.button = control.AddComponent<Button>();
        button.upgrade = upgrade;
        button.multiplier = multiplier;
        return new Offer(upgrade, multiplier);
    }
}
