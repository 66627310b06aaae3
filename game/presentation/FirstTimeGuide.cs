using System.Numerics;
using Aftermath.Engine;
using IdleFramework;

/// <summary>
/// The first-time guide of a new save: a pointing hand and one line at a time for the three things a new player
/// cannot guess (tapping a smoking pile, buying a card once it is affordable, collecting a level-up). Each step is
/// done once, whether the player follows the hint or finds the move alone, and is stored in the preference store,
/// so it never shows again; Skip ends the whole guide for good.
/// </summary>
public sealed class FirstTimeGuide : MonoBehaviour
{
    /// <summary>The guide's steps; the numbers are not stored (each step has its own key).</summary>
    public enum Step
    {
        None = 0,
        TapPile = 1,
        BuyUpgrade = 2,
        CollectLevelUp = 3,
    }

    /// <summary>Start of the preference keys: prefix + "_started", "_tap_pile", "_buy_upgrade", "_collect_level_up".</summary>
    public string prefix = "guide";
    /// <summary>The bubble with the line and the Skip button; hidden while no step shows.</summary>
    public GameObject? bubble;
    public Text? lineText;
    public Button? skipButton;
    /// <summary>The hand whose fingertip (its pivot) points down at a target below it, and the one pointing up.</summary>
    public RectTransform? handDown;
    public RectTransform? handUp;
    public GameObject? levelUpButton;
    public GameObject? popupOverlay;
    public GameObject? collectButton;
    public string tapPileLine = "Keep tapping a smoking pile to clear it for coins";
    public string buyUpgradeLine = "A card turned green: tap it to buy the upgrade";
    public string collectLine = "Level up! Tap to collect your reward";
    /// <summary>How far, in canvas units, the hand bobs toward its target, and how long one bob takes in seconds.</summary>
    public float bob = 14f;
    public float period = 0.8f;

    /// <summary>Player levels (counted from 0) the guide lasts: from the third on it is over.</summary>
    public const int BeginnerLevels = 2;

    private const float PileLift = 0.6f;
    private const float ScreenMargin = 24f;
    private const float EdgeInset = 8f;
    private const float RecheckDistance = 2f;
    private const int SearchEveryFrames = 15;

    private readonly bool[] done = new bool[4];
    private readonly string[] keys = new string[4];
    private readonly List<ActiveFxController> piles = new();
    private readonly List<UpgradeButton> cards = new();
    private readonly Action onSkip;
    private Canvas? canvas;
    private ActiveFxController? pointedPile;
    private int boughtLevels;
    private bool rewardWaiting;
    private Step shown = (Step)(-1);
    private Vector2 checkedPoint = new(float.NaN, float.NaN);
    private int searchWait;

    public FirstTimeGuide() => onSkip = Skip;

    /// <summary>The step shown now; <see cref="Step.None"/> while none is due or once the guide is over.</summary>
    public Step Current { get; private set; }

    public bool IsFinished => IsDone(Step.TapPile) && IsDone(Step.BuyUpgrade) && IsDone(Step.CollectLevelUp);

    public bool IsDone(Step step) => step != Step.None && done[(int)step];

    protected override void Awake()
    {
        for (var step = Step.TapPile; step <= Step.CollectLevelUp; step++)
        {
            keys[(int)step] = prefix + StepKeySuffix(step);
            done[(int)step] = PlayerPrefs.GetInt(keys[(int)step], 0) == 1;
        }
        // The hands are placed in screen units from the canvas's lower left corner.
        if (handDown != null) handDown.anchorMin = handDown.anchorMax = Vector2.Zero;
        if (handUp != null) handUp.anchorMin = handUp.anchorMax = Vector2.Zero;
    }

    protected override void OnEnable()
    {
        if (skipButton != null) skipButton.onClick.AddListener(onSkip);
    }

    protected override void OnDisable()
    {
        if (skipButton != null) skipButton.onClick.RemoveListener(onSkip);
    }

    protected override void Start()
    {
        canvas = GetComponentInParent<Canvas>();
        // A save from before the guide, with a player already past level 0, knows the game: no guide for it.
        if (PlayerPrefs.GetInt(prefix + "_started", 0) == 0)
        {
            var game = IdleManager.Instance;
            if (game != null && game.CurrentLevel > 0) MarkAllDone();
            PlayerPrefs.SetInt(prefix + "_started", 1);
        }
        EndForAPlayerPastTheBeginning();
        FindObjectsOfType(piles);
        FindObjectsOfType(cards, includeInactive: true);
        boughtLevels = BoughtLevels();
        Show(Step.None);
        if (IsFinished) enabled = false;
    }

    protected override void Update()
    {
        NoteWhatThePlayerDid();
        if (IsFinished)
        {
            Show(Step.None);
            enabled = false;
            return;
        }
        var step = Due(out var target, out bool fromBelow);
        Show(step);
        PointAt(target, fromBelow);
    }

    /// <summary>Ends the guide: every step counts as done and nothing shows again.</summary>
    public void Skip()
    {
        MarkAllDone();
        Show(Step.None);
        enabled = false;
    }

    /// <summary>
    /// The preference keys the guide keeps what is done under, for a given prefix: a reset of the progress keeps
    /// them, as the guide is about the game's controls, which a player who resets already knows.
    /// </summary>
    public static string[] StoredKeys(string prefix = "guide") =>
        [prefix + "_started", prefix + StepKeySuffix(Step.TapPile), prefix + StepKeySuffix(Step.BuyUpgrade), prefix + StepKeySuffix(Step.CollectLevelUp)];

    // The guide is for the first minutes: a player who reached player level 3 (by hand or left to play on its own)
    // has met every move it shows, whether or not the guide saw them made.
    private void EndForAPlayerPastTheBeginning()
    {
        var game = IdleManager.Instance;
        if (game != null && game.CurrentLevel >= BeginnerLevels) MarkAllDone();
    }

    // Each move counts once made, shown or not: a player who found it alone needs no hint for it.
    private void NoteWhatThePlayerDid()
    {
        EndForAPlayerPastTheBeginning();
        if (!IsDone(Step.TapPile))
        {
            for (int i = 0; i < piles.Count; i++)
            {
                var pile = piles[i];
                if (pile != null && !pile.destroyed && !pile.active && pile.fadeOutTime >= ActiveFxController.fadeOutTimeout)
                {
                    MarkDone(Step.TapPile);
                    break;
                }
            }
        }
        if (!IsDone(Step.BuyUpgrade))
        {
            int bought = BoughtLevels();
            if (bought > boughtLevels) MarkDone(Step.BuyUpgrade);
            boughtLevels = bought;
        }
        if (!IsDone(Step.CollectLevelUp))
        {
            var game = IdleManager.Instance;
            bool waiting = game != null && game.LevelUpReward > 0f;
            if (rewardWaiting && !waiting) MarkDone(Step.CollectLevelUp);
            rewardWaiting = waiting;
        }
    }

    // The most pressing due step first: a waiting reward, then a card the player can buy, then the piles, which
    // are there from the start and wait longest. The hand comes from below to the level-up button (at the top) and to
    // Collect (below the reward it would hide from above) where the window leaves it room there, from above to a card
    // (the panel's bottom edge has no room).
    private Step Due(out Vector2? target, out bool fromBelow)
    {
        target = null;
        fromBelow = true;
        if (!IsDone(Step.CollectLevelUp) && rewardWaiting)
        {
            bool popupOpen = popupOverlay != null && popupOverlay.activeInHierarchy;
            var button = popupOpen ? collectButton : levelUpButton;
            if (popupOpen || (levelUpButton != null && levelUpButton.activeInHierarchy))
            {
                fromBelow = RoomBelow(button);
                target = EdgeOf(button, fromBelow);
                return Step.CollectLevelUp;
            }
        }
        if (!IsDone(Step.BuyUpgrade))
        {
            for (int i = 0; i < cards.Count; i++)
            {
                var card = cards[i];
                if (card == null || !card.isActiveAndEnabled || card.CurrentState != UpgradeButton.State.Affordable) continue;
                fromBelow = false;
                target = EdgeOf(card.gameObject, fromBelow: false);
                return Step.BuyUpgrade;
            }
        }
        if (!IsDone(Step.TapPile) && AnyPileShowing())
        {
            target = PileOnScreen();
            fromBelow = target is { } pile && pile.Y > Screen.height * 0.5f;
            return Step.TapPile;
        }
        return Step.None;
    }

    private bool AnyPileShowing()
    {
        for (int i = 0; i < piles.Count; i++)
            if (piles[i] != null && piles[i].active && !piles[i].destroyed) return true;
        return false;
    }

    // Keeps pointing at the same pile while it stays showing and in view, so the hand does not hop between piles.
    // Whether the interface covers it is asked again only once its place on the screen has moved, and a search for
    // another pile only every few frames: both walk the interface, and the guide runs every frame of a new game.
    private Vector2? PileOnScreen()
    {
        var camera = Camera.main;
        if (camera == null) return null;
        if (pointedPile != null && pointedPile.active && !pointedPile.destroyed && Project(camera, pointedPile, out var point))
        {
            if (Vector2.DistanceSquared(point, checkedPoint) <= RecheckDistance * RecheckDistance) return point;
            if (!TouchInput.PointOverGui(point))
            {
                checkedPoint = point;
                return point;
            }
        }
        pointedPile = null;
        if (searchWait-- > 0) return null;
        searchWait = SearchEveryFrames;
        // A new pile: the one nearest the middle of the screen, where the hand and the pile are easiest to see.
        Vector2? best = null;
        var middle = new Vector2(Screen.width, Screen.height) * 0.5f;
        for (int i = 0; i < piles.Count; i++)
        {
            var pile = piles[i];
            if (pile == null || !pile.active || pile.destroyed || !Project(camera, pile, out point)) continue;
            if (best is { } b && Vector2.DistanceSquared(point, middle) >= Vector2.DistanceSquared(b, middle)) continue;
            // A pile under the panel or the top bar cannot be tapped there.
            if (TouchInput.PointOverGui(point)) continue;
            best = point;
            pointedPile = pile;
        }
        if (best is { } found)
        {
            checkedPoint = found;
            searchWait = 0;
        }
        return best;
    }

    private static bool Project(Camera camera, ActiveFxController pile, out Vector2 point)
    {
        var screen = camera.WorldToScreenPoint(pile.transform.position + new Vector3(0f, PileLift, 0f));
        point = new Vector2(screen.X, screen.Y);
        return screen.Z > 0f && point.X >= ScreenMargin && point.Y >= ScreenMargin
            && point.X <= Screen.width - ScreenMargin && point.Y <= Screen.height - ScreenMargin;
    }

    // Whether the whole upward hand fits between the control and the bottom of the window.
    private bool RoomBelow(GameObject? target)
    {
        var rect = target != null ? target.GetComponent<RectTransform>() : null;
        if (rect == null || handUp == null) return true;
        float scale = canvas != null ? canvas.scaleFactor : 1f;
        return rect.GetScreenRect().y >= (handUp.sizeDelta.Y + bob) * scale;
    }

    // The fingertip rests just inside the control's edge nearer the hand, so the hand does not cover what the
    // control says.
    private static Vector2? EdgeOf(GameObject? target, bool fromBelow)
    {
        var rect = target != null ? target.GetComponent<RectTransform>() : null;
        if (rect == null) return null;
        var r = rect.GetScreenRect();
        float inset = MathF.Min(EdgeInset, r.height * 0.5f);
        return new Vector2(r.center.X, fromBelow ? r.y + inset : r.yMax - inset);
    }

    private void Show(Step step)
    {
        Current = step;
        if (step == shown) return;
        shown = step;
        if (bubble != null) bubble.SetActive(step != Step.None);
        if (lineText != null)
        {
            lineText.text = step switch
            {
                Step.TapPile => tapPileLine,
                Step.BuyUpgrade => buyUpgradeLine,
                Step.CollectLevelUp => collectLine,
                _ => string.Empty,
            };
        }
        if (step == Step.None) PointAt(null, fromBelow: false);
    }

    // The fingertip sits on the target, the hand below it pointing up or above it pointing down, bobbing toward it.
    private void PointAt(Vector2? target, bool fromBelow)
    {
        bool up = target is not null && fromBelow;
        var hand = up ? handUp : handDown;
        var other = up ? handDown : handUp;
        if (other != null) other.gameObject.SetActive(false);
        if (hand == null) return;
        if (target is not { } point)
        {
            hand.gameObject.SetActive(false);
            return;
        }
        hand.gameObject.SetActive(true);
        float scale = canvas != null ? canvas.scaleFactor : 1f;
        float wave = period > 0f ? 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * Time.unscaledTime / period) : 0f;
        // Away from the target and back: below it for the upward hand, above it for the downward one.
        float away = bob * wave * (up ? -1f : 1f);
        hand.anchoredPosition = point / scale + new Vector2(0f, away);
    }

    private int BoughtLevels()
    {
        int sum = 0;
        for (int i = 0; i < cards.Count; i++)
        {
            var upgrade = cards[i] != null ? cards[i].upgrade : null;
            if (upgrade != null) sum += upgrade.level;
        }
        return sum;
    }

    private void MarkDone(Step step)
    {
        if (done[(int)step]) return;
        done[(int)step] = true;
        PlayerPrefs.SetInt(keys[(int)step], 1);
    }

    private void MarkAllDone()
    {
        MarkDone(Step.TapPile);
        MarkDone(Step.BuyUpgrade);
        MarkDone(Step.CollectLevelUp);
    }

    private static string StepKeySuffix(Step step) => step switch
    {
        Step.TapPile => "_tap_pile",
        Step.BuyUpgrade => "_buy_upgrade",
        _ => "_collect_level_up",
    };
}
