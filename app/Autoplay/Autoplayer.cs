using Aftermath.Engine;
using IdleFramework;
using Object = Aftermath.Engine.Object;

namespace Aftermath.App.Autoplay;

/// <summary>
/// Plays the levels the way a player taps through them: after every frame's updates it collects a level-up (opens the
/// popup with the level-up button, closes it once it is fully shown, which pays the reward) and otherwise buys the
/// upgrade its strategy picks, by clicking the upgrade's button. Nothing is bought while the popup covers the screen.
/// A world service: it lives across scene loads and finds each new scene's buttons when the scene has loaded.
/// </summary>
public sealed class Autoplayer : IFrameSystem
{
    private readonly List<UpgradeButton> upgradeButtons = new();
    private readonly List<InterfaceManager> interfaces = new();
    private readonly UpgradeShelf shelf = new();
    private readonly PointerEventData click = new();
    private LevelUpPopup? popup;
    private Scene? scannedScene;
    private float sinceTap;
    private bool tapHeld;

    private Autoplayer(IBuyingStrategy strategy) => Strategy = strategy;

    public IBuyingStrategy Strategy { get; }

    public FrameStep RunsAt => FrameStep.Observers;

    /// <summary>Raised after each purchase with the upgrade and the money it took.</summary>
    public event Action<UpgradeController, float>? Bought;

    /// <summary>Raised when closing the level-up popup paid a reward, with the money it added.</summary>
    public event Action<float>? RewardCollected;

    /// <summary>Upgrades bought since the autoplayer started.</summary>
    public int Purchases { get; private set; }

    /// <summary>The world's autoplayer, started with <paramref name="strategy"/> on first request.</summary>
    public static Autoplayer Attach(World world, IBuyingStrategy strategy) => world.GetService(_ => new Autoplayer(strategy));

    /// <summary>
    /// The last level of the build has been played: its rebuild has ended and the screen has faded out (on the last
    /// scene nothing further loads, so this is where a headless autoplay stops).
    /// </summary>
    public static bool GameFinished(World world)
    {
        if (world.Scenes.ActiveScene.buildIndex != SceneManager.sceneCountInBuildSettings - 1) return false;
        if (!RebuildEnded(GameManager.Instance)) return false;
        var fade = CameraFade.Instance;
        return fade == null || fade.canvasGroup == null || fade.canvasGroup.alpha >= 1f;
    }

    /// <summary>The level's rebuild animation has ended and the level has moved on to its fade-out.</summary>
    public static bool RebuildEnded(GameManager? game)
    {
        var rebuild = game != null ? game.rebuildAction : null;
        return rebuild != null && game!.CurrentPhase == GameManager.Phase.Rebuild && rebuild.IsDone
               && rebuild.CurrentState == CharacterAction.State.None;
    }

    public void Step(World world)
    {
        if (!ReferenceEquals(scannedScene, world.Scenes.ActiveScene)) Scan(world);
        var game = IdleManager.Instance;
        if (game == null) return;
        if (Strategy.TapInterval > 0f) TapTown(world);
        if (popup != null && popup.overlay != null && popup.overlay.activeInHierarchy)
        {
            ClosePopup(game, popup);
            return;
        }
        foreach (var ui in interfaces)
        {
            if (ui == null || !Clickable(ui.levelUpButton)) continue;
            Press(ui.levelUpButton!);
            return;
        }
        shelf.Clear();
        foreach (var button in upgradeButtons)
            if (button != null) shelf.Offer(button);
        int choice = Strategy.Choose(shelf, game.money);
        if (choice < 0) return;
        var upgrade = shelf[choice];
        var control = shelf.Button(choice).button;
        if (!Clickable(control)) return;
        float before = game.money;
        Press(control!);
        float spent = before - game.money;
        if (spent <= 0f) return;
        Purchases++;
        Bought?.Invoke(upgrade, spent);
    }

    // A player reads the popup before closing it: the close button is pressed once the fade-in has finished.
    private void ClosePopup(IdleManager game, LevelUpPopup shown)
    {
        if (shown.canvasGroup != null && shown.canvasGroup.alpha < 1f) return;
        if (!Clickable(shown.closeButton)) return;
        float before = game.money;
        Press(shown.closeButton!);
        float reward = game.money - before;
        if (reward != 0f) RewardCollected?.Invoke(reward);
    }

    /// <summary>
    /// A tap on the middle of the town every <see cref="IBuyingStrategy.TapInterval"/> seconds of frame time: the
    /// button is held for the next frame and let go in the one after, without moving, as the fast-forward tap wants.
    /// </summary>
    private void TapTown(World world)
    {
        var state = InputSystem.Of(world).State;
        if (tapHeld)
        {
            state.SetMouseButton(0, false);
            tapHeld = false;
        }
        sinceTap += Time.unscaledDeltaTime;
        if (sinceTap < Strategy.TapInterval) return;
        sinceTap -= Strategy.TapInterval;
        state.MousePosition = new System.Numerics.Vector2(world.ScreenWidth * 0.5f, world.ScreenHeight * 0.55f);
        state.SetMouseButton(0, true);
        tapHeld = true;
    }

    private static bool Clickable(Button? button) => button != null && button.IsActive() && button.IsInteractable();

    private void Press(Button button) => button.OnPointerClick(click);

    private void Scan(World world)
    {
        scannedScene = world.Scenes.ActiveScene;
        Object.FindObjectsOfType(upgradeButtons, includeInactive: true);
        Object.FindObjectsOfType(interfaces, includeInactive: true);
        popup = Object.FindObjectOfType<LevelUpPopup>(includeInactive: true);
    }
}
