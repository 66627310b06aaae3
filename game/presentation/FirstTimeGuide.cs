using System.Numerics;
using Aftermath.Engine;
using IdleFramework;

/// <summary>
/// The first-time guide of a new save: a pointing hand and one line at a time for the three things a new player
/// cannot guess (tapping a smoking pile, buying a card once it is affordable, collecting a level-up). Each step is
/// done once, whether the player follows the hint or finds the move alone, and is stored in the preference store,
/// so it never shows again; Skip ends the whole guide for good, and so does reaching player level 3. It keeps out of
/// the way of what it explains: it waits out a phase's splash, its bubble goes below the level-up popup, and its hand
/// comes from the side where it covers no other part of the interface.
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
    /// <summary>
    /// The hands, each with its fingertip at its pivot: pointing down at a target below it, up at one above it, left
    /// at one to its left and right at one to its right.
    /// </summary>
    public RectTransform? handDown;
    public RectTransform? handUp;
    public RectTransform? handLeft;
    public RectTransform? handRight;
    public GameObject? levelUpButton;
    public GameObject? popupOverlay;
    public GameObject? collectButton;
    /// <summary>The level-up popup's card: while it is open the bubble goes below it, never over its title.</summary>
    public RectTransform? popupCard;
    /// <summary>The interface parts the hand must not cover (those showing, other than the one it points at).</summary>
    public RectTransform[] keepClear = [];
    /// <summary>The phase splashes: while one shows, the guide waits.</summary>
    public CanvasGroup[] splashes = [];
    /// <summary>Its idle hint steps aside where the hand has no other room (the top row of a phone held upright).</summary>
    public FastForwardIndicator? fastForward;
    /// <summary>The publisher's Privacy control, "ROOT/CHILD/..." from a root object's name: kept clear as well.</summary>
    public string privacyControl = ObjectPath.PublisherPrivacy;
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
    private const float BubbleGap = 20f;
    private const float RecheckDistance = 2f;
    private const int SearchEveryFrames = 15;

    /// <summary>Which way the finger points; the hand lies on the other side of the target.</summary>
    public enum Pointing { Down, Up, Left, Right }

    // The places tried for a hand at an interface control, best first: the step's own side at the middle of the
    // edge, then from either side, then along the edge, then the other side. Each is (side, place along the edge)
    // with Preferred and Opposite standing for the step's side and the one across from it.
    private const int Preferred = -1, Opposite = -2;
    private static readonly (int Side, float Along)[] ControlPlaces =
    [
        (Preferred, 0.5f), ((int)Pointing.Left, 0.5f), ((int)Pointing.Right, 0.5f), (Preferred, 0.3f), (Preferred, 0.7f),
        (Opposite, 0.5f), (Opposite, 0.3f), (Opposite, 0.7f),
    ];
    private static readonly (int Side, float Along)[] PointPlaces =
    [
        (Preferred, 0.5f), (Opposite, 0.5f), ((int)Pointing.Left, 0.5f), ((int)Pointing.Right, 0.5f),
    ];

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
    private RectTransform? bubbleRect;
    private Rect[] clearRects = [];
    private bool[] clearYields = [];
    private int clearCount;
    private Vector2 bubbleHome;
    private RectTransform?[] hands = [];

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
        hands = [handDown, handUp, handLeft, handRight];
        foreach (var hand in hands)
            if (hand != null) hand.anchorMin = hand.anchorMax = Vector2.Zero;
        clearRects = new Rect[keepClear.Length + 1];
        clearYields = new bool[keepClear.Length + 1];
        bubbleRect = bubble != null ? bubble.GetComponent<RectTransform>() : null;
        if (bubbleRect != null) bubbleHome = bubbleRect.anchoredPosition;
    }

    private RectTransform? HandFor(Pointing pointing) => pointing switch
    {
        Pointing.Down => handDown,
        Pointing.Up => handUp,
        Pointing.Left => handLeft,
        _ => handRight,
    };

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
        // The publisher's control lives in its own canvas, kept across scene loads: found once, here.
        if (FindPrivacyControl() is { } privacy)
        {
            keepClear = [.. keepClear, privacy];
            clearRects = new Rect[keepClear.Length + 1];
            clearYields = new bool[keepClear.Length + 1];
        }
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
        // A phase's splash says what the phase is about: the guide waits until it is gone rather than talk over it.
        if (SplashShowing())
        {
            Show(Step.None);
            return;
        }
        var step = Due(out var control, out var point, out var preferred);
        Show(step);
        PlaceBubble();
        PointAt(control, point, preferred);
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
    // Collect (above it is the reward it would hide), from above to a card (the panel's bottom edge has no room); where
    // that side is taken, PointAt finds another.
    private Step Due(out RectTransform? control, out Vector2? point, out Pointing preferred)
    {
        control = null;
        point = null;
        preferred = Pointing.Up;
        if (!IsDone(Step.CollectLevelUp) && rewardWaiting)
        {
            bool popupOpen = popupOverlay != null && popupOverlay.activeInHierarchy;
            var button = popupOpen ? collectButton : levelUpButton;
            if (popupOpen || (levelUpButton != null && levelUpButton.activeInHierarchy))
            {
                control = button != null ? button.GetComponent<RectTransform>() : null;
                return Step.CollectLevelUp;
            }
        }
        if (!IsDone(Step.BuyUpgrade))
        {
            preferred = Pointing.Down;
            // The first card the hand can reach without covering anything, else the first one to buy.
            RectTransform? first = null;
            for (int i = 0; i < cards.Count; i++)
            {
                var card = cards[i];
                if (card == null || !card.isActiveAndEnabled || card.CurrentState != UpgradeButton.State.Affordable) continue;
                var rect = card.GetComponent<RectTransform>();
                if (rect == null) continue;
                first ??= rect;
                CollectClear(rect);
                if (FindPlace(rect.GetScreenRect(), null, preferred, out _, out _, out float cost) && cost == 0f)
                {
                    control = rect;
                    return Step.BuyUpgrade;
                }
            }
            if (first != null)
            {
                control = first;
                return Step.BuyUpgrade;
            }
        }
        if (!IsDone(Step.TapPile) && AnyPileShowing())
        {
            point = PileOnScreen();
            preferred = point is { } pile && pile.Y > Screen.height * 0.5f ? Pointing.Up : Pointing.Down;
            return Step.TapPile;
        }
        return Step.None;
    }

    private bool SplashShowing()
    {
        for (int i = 0; i < splashes.Length; i++)
            if (splashes[i] != null && splashes[i].gameObject.activeInHierarchy && splashes[i].alpha > 0.01f) return true;
        return false;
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

    // The screen rectangles the hand must keep off this frame: the listed parts showing, less the control pointed
    // at and what holds it, and the bubble. The fast-forward badge's idle hint may step aside.
    private void CollectClear(RectTransform? target)
    {
        clearCount = 0;
        var targetTransform = target != null ? target.transform : null;
        // Under the open popup's dimming only the popup's own parts matter.
        var popup = popupOverlay != null && popupOverlay.activeInHierarchy ? popupOverlay.transform : null;
        for (int i = 0; i < keepClear.Length; i++)
        {
            var part = keepClear[i];
            if (part == null || (popup != null && !part.transform.IsChildOf(popup))) continue;
            // The hint counts while it has stepped aside for the hand too, so the hand keeps its place.
            bool yields = fastForward != null && fastForward.hint != null && ReferenceEquals(part.gameObject, fastForward.hint);
            bool showing = yields ? !fastForward!.IsRunning && part.transform.parent is { } badge && badge.gameObject.activeInHierarchy
                : part.gameObject.activeInHierarchy;
            if (!showing) continue;
            if (targetTransform != null && targetTransform.IsChildOf(part.transform)) continue;
            clearYields[clearCount] = yields;
            clearRects[clearCount++] = part.GetScreenRect();
        }
        if (bubbleRect != null && bubble != null && bubble.activeInHierarchy)
        {
            clearYields[clearCount] = false;
            clearRects[clearCount++] = bubbleRect.GetScreenRect();
        }
    }

    // The best place for the hand: the first of the places tried that is on the screen and covers nothing, else the
    // one that covers least. Covering only the idle fast-forward hint costs almost nothing (the hint steps aside).
    private bool FindPlace(Rect? control, Vector2? point, Pointing preferred, out Pointing pointing, out Vector2 tip, out float cost)
    {
        var places = control != null ? ControlPlaces : PointPlaces;
        pointing = preferred;
        tip = default;
        cost = float.PositiveInfinity;
        bool found = false;
        for (int i = 0; i < places.Length; i++)
        {
            var side = places[i].Side switch
            {
                Preferred => preferred,
                Opposite => Across(preferred),
                _ => (Pointing)places[i].Side,
            };
            var hand = HandFor(side);
            if (hand == null) continue;
            var at = control is { } r ? TipOn(r, side, places[i].Along) : point!.Value;
            float c = Cost(HandRect(hand, side, at));
            if (c >= cost) continue;
            (pointing, tip, cost, found) = (side, at, c, true);
            if (c == 0f) break;
        }
        return found;
    }

    private RectTransform? FindPrivacyControl()
    {
        if (string.IsNullOrEmpty(privacyControl)) return null;
        var target = ObjectPath.Find(privacyControl);
        return target != null ? target.GetComponent<RectTransform>() : null;
    }

    private static Pointing Across(Pointing pointing) => pointing switch
    {
        Pointing.Down => Pointing.Up,
        Pointing.Up => Pointing.Down,
        Pointing.Left => Pointing.Right,
        _ => Pointing.Left,
    };

    // The fingertip rests just inside the control's edge nearer the hand, so the hand does not cover what the
    // control says.
    private static Vector2 TipOn(Rect r, Pointing pointing, float along)
    {
        float insetY = MathF.Min(EdgeInset, r.height * 0.5f), insetX = MathF.Min(EdgeInset, r.width * 0.5f);
        return pointing switch
        {
            Pointing.Down => new Vector2(r.x + r.width * along, r.yMax - insetY),
            Pointing.Up => new Vector2(r.x + r.width * along, r.y + insetY),
            Pointing.Left => new Vector2(r.xMax - insetX, r.y + r.height * along),
            _ => new Vector2(r.x + insetX, r.y + r.height * along),
        };
    }

    // Where the hand lies on the screen with its tip at a point, its bob away from the target included.
    private Rect HandRect(RectTransform hand, Pointing pointing, Vector2 tip)
    {
        float scale = canvas != null ? canvas.scaleFactor : 1f;
        var size = hand.sizeDelta * scale;
        float reach = bob * scale;
        return pointing switch
        {
            Pointing.Down => new Rect(tip.X - size.X * 0.5f, tip.Y, size.X, size.Y + reach),
            Pointing.Up => new Rect(tip.X - size.X * 0.5f, tip.Y - size.Y - reach, size.X, size.Y + reach),
            Pointing.Left => new Rect(tip.X, tip.Y - size.Y * 0.5f, size.X + reach, size.Y),
            _ => new Rect(tip.X - size.X - reach, tip.Y - size.Y * 0.5f, size.X + reach, size.Y),
        };
    }

    private float Cost(Rect hand)
    {
        if (hand.x < 0f || hand.y < 0f || hand.xMax > Screen.width || hand.yMax > Screen.height) return 1e12f;
        float cost = 0f;
        for (int i = 0; i < clearCount; i++)
        {
            float area = Overlap(hand, clearRects[i]);
            cost += clearYields[i] ? area * 1e-6f : area;
        }
        return cost;
    }

    private static float Overlap(Rect a, Rect b)
    {
        float w = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x);
        float h = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    // Under the top bar, or at the bottom of the window below the level-up popup's card while that is open, so it
    // never covers the popup's title; where the window leaves no room below the card (a low, wide window) it waits
    // until the popup closes.
    private void PlaceBubble()
    {
        if (bubble == null || shown == Step.None) return;
        var rect = bubbleRect;
        if (rect == null) return;
        bool popupOpen = popupOverlay != null && popupOverlay.activeInHierarchy && popupCard != null;
        if (!popupOpen)
        {
            if (!bubble.activeSelf) bubble.SetActive(true);
            rect.anchoredPosition = bubbleHome;
            return;
        }
        // At the bottom of the window, leaving the hand room between it and the card.
        float scale = canvas != null ? canvas.scaleFactor : 1f;
        var card = popupCard!.GetScreenRect();
        float top = (BubbleGap + rect.sizeDelta.Y) * scale;
        bool room = top <= card.y - BubbleGap * scale;
        if (bubble.activeSelf != room) bubble.SetActive(room);
        if (room) rect.anchoredPosition = new Vector2(bubbleHome.X, -(Screen.height - top) / scale);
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
        if (step == Step.None) PointAt(null, null, Pointing.Down);
    }

    // The fingertip sits on the target, the hand on the side found for it, bobbing toward it.
    private void PointAt(RectTransform? control, Vector2? point, Pointing preferred)
    {
        bool found = false;
        Pointing pointing = preferred;
        Vector2 tip = default;
        if (control != null || point != null)
        {
            CollectClear(control);
            found = FindPlace(control != null ? control.GetScreenRect() : null, point, preferred, out pointing, out tip, out _);
        }
        var chosen = found ? HandFor(pointing) : null;
        foreach (var hand in hands)
            if (hand != null && !ReferenceEquals(hand, chosen)) hand.gameObject.SetActive(false);
        if (fastForward != null) fastForward.HintMakesWay = found && CoversHint(chosen!, pointing, tip);
        if (chosen == null) return;
        chosen.gameObject.SetActive(true);
        float scale = canvas != null ? canvas.scaleFactor : 1f;
        float wave = period > 0f ? 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * Time.unscaledTime / period) : 0f;
        // Away from the target and back, on the hand's side of it.
        float away = bob * wave;
        var offset = pointing switch
        {
            Pointing.Down => new Vector2(0f, away),
            Pointing.Up => new Vector2(0f, -away),
            Pointing.Left => new Vector2(away, 0f),
            _ => new Vector2(-away, 0f),
        };
        chosen.anchoredPosition = tip / scale + offset;
    }

    private bool CoversHint(RectTransform hand, Pointing pointing, Vector2 tip)
    {
        var hint = fastForward!.hint != null ? fastForward.hint.GetComponent<RectTransform>() : null;
        if (hint == null || hint.transform.parent is not { } badge || !badge.gameObject.activeInHierarchy) return false;
        return Overlap(HandRect(hand, pointing, tip), hint.GetScreenRect()) > 0f;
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
