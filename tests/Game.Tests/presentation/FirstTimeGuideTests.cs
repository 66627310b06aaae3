using System.Numerics;
using Aftermath.Engine;
using IdleFramework;
using Step = FirstTimeGuide.Step;

namespace Game.Tests.presentation;

/// <summary>
/// The first-time guide in the shipped level interface, over a small town: one smoking pile in the middle of the
/// view, a crew card priced 40, a level-up after 100 experience.
/// </summary>
public sealed class FirstTimeGuideTests : IDisposable
{
    private const string Scene = """
        {
          "objects": [
            { "name": "Main Camera", "tag": "MainCamera", "transform": { "position": [0, 20, -12], "rotation": [60, 0, 0] },
              "components": [ { "type": "Camera", "fieldOfView": 60 } ] },
            { "name": "Economy",
              "components": [
                { "type": "IdleManager", "prefix": "guided", "levelXp": 100, "levelReward": 250,
                  "onLevelUp": [ { "target": "#Interface:InterfaceManager", "method": "ToggleLevelUpButton", "argument": true } ] }
              ],
              "children": [
                { "name": "Crew", "components": [ { "type": "UpgradeController", "title": "Rescuers", "prefix": "guided_crew", "basePrice": 40 } ] }
              ] },
            { "name": "Pile", "layer": "Wreckage", "components": [ { "type": "BoxCollider", "isTrigger": true } ] },
            { "name": "Smoke", "transform": { "position": [0, 0.2, 0] }, "components": [ { "type": "ActiveFxController" } ] },
            { "template": "Templates/Interface/LevelInterface", "name": "Interface",
              "overrides": {
                "Rescue/Content/Panel/Crew": { "components": [ { "type": "UpgradeButton", "upgrade": "#Economy/Crew" } ] },
                "LevelUpPopup": { "components": [ { "type": "LevelUpPopup", "onClose": [
                  { "target": "#Economy:IdleManager", "method": "AddLevelUpReward" },
                  { "target": "#Interface:InterfaceManager", "method": "ToggleLevelUpButton", "argument": false } ] } ] }
              } }
          ]
        }
        """;

    /// <summary>A phase splash's fade in, hold and fade out, at 60 frames a second.</summary>
    private const int SplashFrames = 222;

    private readonly string root = Path.Combine(Path.GetTempPath(), "aftermath-guide-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryPreferenceStore prefs = new();
    private HeadlessHost? host;

    public FirstTimeGuideTests()
    {
        ShippedTemplates.CopyInto(root, "town", Scene);
    }

    public void Dispose()
    {
        host?.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>Starts the game (again) over the same preference store, in a window of the given size.</summary>
    private FirstTimeGuide Start(int width = 720, int height = 1280, Action? setUp = null)
    {
        host?.Dispose();
        host = new HeadlessHost(new WorldOptions
        {
            Preferences = prefs, Log = new MemoryLogSink(), RethrowHookExceptions = true, ScreenWidth = width, ScreenHeight = height,
        });
        ContentStore.Attach(host.World, root);
        GameSettings.Instance = ScriptableObject.CreateInstance<GameSettings>();
        host.LoadScene(0);
        setUp?.Invoke();
        // The rescue phase, as the game manager sets it: the cleaning panel hidden; then past its splash, which the
        // guide waits out rather than talk over it.
        Find("Cleaning").SetActive(false);
        host.Step(2);
        var guide = Aftermath.Engine.Object.FindObjectOfType<FirstTimeGuide>()!;
        Assert.Equal(Step.None, guide.Current);
        Assert.False(Find("Guide/Bubble").activeSelf);
        host.Step(SplashFrames);
        return guide;
    }

    private static GameObject Find(string path) => GameObject.Find("Interface")!.transform.Find(path)!.gameObject;

    private static Rect RectOf(string path) => Find(path).GetComponent<RectTransform>()!.GetScreenRect();

    private static Vector2 Centre(string path) => RectOf(path).center;

    private void Tap(InputScript input, string path)
    {
        input.Tap(Centre(path));
        host!.Step();
    }

    private static readonly string[] Hands = ["Guide/HandDown", "Guide/HandUp", "Guide/HandLeft", "Guide/HandRight"];

    /// <summary>The shown hand: where its fingertip is in screen pixels, which way it points, its rectangle.</summary>
    private static (Vector2 Tip, FirstTimeGuide.Pointing Pointing, Rect Rect) Hand()
    {
        var shown = Hands.Where(h => Find(h).activeSelf).ToArray();
        Assert.True(shown.Length == 1, "exactly one hand shows");
        var r = RectOf(shown[0]);
        return Array.IndexOf(Hands, shown[0]) switch
        {
            0 => (new Vector2(r.center.X, r.y), FirstTimeGuide.Pointing.Down, r),
            1 => (new Vector2(r.center.X, r.yMax), FirstTimeGuide.Pointing.Up, r),
            2 => (new Vector2(r.x, r.center.Y), FirstTimeGuide.Pointing.Left, r),
            _ => (new Vector2(r.xMax, r.center.Y), FirstTimeGuide.Pointing.Right, r),
        };
    }

    private static bool NoHand() => Hands.All(h => !Find(h).activeSelf);

    // The hand bobs toward its target and back: its tip is on the target or up to one bob away from it.
    private static void AssertPointsAt(Vector2 target)
    {
        var (tip, pointing, _) = Hand();
        var away = target - tip;
        float along = pointing switch
        {
            FirstTimeGuide.Pointing.Down => tip.Y - target.Y,
            FirstTimeGuide.Pointing.Up => target.Y - tip.Y,
            FirstTimeGuide.Pointing.Left => tip.X - target.X,
            _ => target.X - tip.X,
        };
        float across = pointing is FirstTimeGuide.Pointing.Down or FirstTimeGuide.Pointing.Up ? away.X : away.Y;
        Assert.Equal(0f, across, 1);
        Assert.InRange(along, -0.5f, 16f);
    }

    // The tip rests inside the control (just inside its edge, or one bob from it), and the hand covers none of the
    // interface parts showing around it.
    private static void AssertPointsAtWithoutCovering(string control, string where, string? allowed = null)
    {
        var (tip, pointing, hand) = Hand();
        var r = RectOf(control);
        const float bob = 16f;
        Assert.True(tip.X >= r.x - bob && tip.X <= r.xMax + bob && tip.Y >= r.y - bob && tip.Y <= r.yMax + bob, $"the hand at {control} {where}");
        string[] parts =
        [
            "Main/TopBar/Money", "Main/TopBar/LevelInfo", "Main/TopBar/LevelUpButton", "Main/TopBar/Speed/Hint", "Main/TopBar/Speed/Fast",
            "Main/Progress", "Settings/Gear", "Guide/Bubble", "Rescue/Content/Tab", "Rescue/Content/Panel/Crew", "Rescue/Content/Panel/Speed",
            "Rescue/Content/Panel/Time", "LevelUpPopup/Overlay/Card/Ribbon", "LevelUpPopup/Overlay/Card/Level", "LevelUpPopup/Overlay/Card/Reward",
        ];
        // Under the open popup's dimming only the popup's own parts and the guide's bubble are there to read.
        bool popup = Find("LevelUpPopup/Overlay").activeInHierarchy;
        foreach (var part in parts.Where(p => p != control && p != allowed && Find(p).activeInHierarchy
            && (!popup || p.StartsWith("LevelUpPopup/", StringComparison.Ordinal) || p.StartsWith("Guide/", StringComparison.Ordinal))))
            Assert.False(Overlaps(hand, RectOf(part)), $"the hand ({pointing}) pointing at {control} covers {part} {where}");
        Assert.True(hand.x >= 0f && hand.y >= 0f && hand.xMax <= Screen.width && hand.yMax <= Screen.height, $"the hand on screen {where}");
    }

    private static bool Overlaps(Rect a, Rect b) => MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x) > 0.5f
        && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y) > 0.5f;

    private string Line() => Find("Guide/Bubble/Line").GetComponent<Text>()!.text;

    [Fact]
    public void TheGuideShowsEachStepAsItsMomentComesAndStoresItOnceDone()
    {
        var guide = Start();
        var game = IdleManager.Instance!;
        var smoke = Aftermath.Engine.Object.FindObjectOfType<ActiveFxController>()!;
        var input = new InputScript(host!);

        // First the piles, there from the start.
        Assert.Equal(Step.TapPile, guide.Current);
        Assert.True(Find("Guide/Bubble").activeSelf);
        Assert.Equal("Keep tapping a smoking pile to clear it for coins", Line());
        var pile = Camera.main!.WorldToScreenPoint(smoke.transform.position + new Vector3(0f, 0.6f, 0f));
        AssertPointsAt(new Vector2(pile.X, pile.Y));

        // A card the player can now buy comes first; buying it is the step done, and the piles come back.
        game.AddMoney(40f);
        host!.Step(2);
        Assert.Equal(Step.BuyUpgrade, guide.Current);
        Assert.Equal("A card turned green: tap it to buy the upgrade", Line());
        // The first card stands under the panel's tab, and from its sides the hand would cover the next card or
        // leave the window: the tab is the one part it may cover.
        AssertPointsAtWithoutCovering("Rescue/Content/Panel/Crew", "at the card", allowed: "Rescue/Content/Tab");
        Assert.Equal(FirstTimeGuide.Pointing.Down, Hand().Pointing); // from above: the card is at the bottom
        Tap(input, "Rescue/Content/Panel/Crew");
        host.Step();
        Assert.Equal((1, 1), (prefs.GetInt("guided_crew_level"), prefs.GetInt("guide_buy_upgrade")));
        Assert.Equal(Step.TapPile, guide.Current);

        // Three seconds of tapping clear the pile.
        for (int i = 0; i < 200 && smoke.active; i++)
        {
            smoke.OnPointerClick(new PointerEventData());
            host.Step();
        }
        host.Step();
        Assert.Equal(1, prefs.GetInt("guide_tap_pile"));
        Assert.Equal(Step.None, guide.Current);
        Assert.False(Find("Guide/Bubble").activeSelf);
        Assert.True(NoHand());

        // The level-up: the hand points at the button at the top, then at Collect in the popup.
        game.AddXp(100f);
        host.Step(2);
        Assert.Equal(Step.CollectLevelUp, guide.Current);
        Assert.Equal("Level up! Tap to collect your reward", Line());
        AssertPointsAtWithoutCovering("Main/TopBar/LevelUpButton", "at the top");
        Tap(input, "Main/TopBar/LevelUpButton");
        host.Step(60);
        AssertPointsAtWithoutCovering("LevelUpPopup/Overlay/Card/Collect", "in the popup");
        Assert.Equal(FirstTimeGuide.Pointing.Up, Hand().Pointing); // from below: above Collect is the reward it would hide
        Assert.Equal(0, prefs.GetInt("guide_collect_level_up"));
        Tap(input, "LevelUpPopup/Overlay/Card/Collect");
        host.Step();
        Assert.Equal((1, 250f), (prefs.GetInt("guide_collect_level_up"), game.money));
        Assert.True(guide.IsFinished);
        Assert.False(guide.enabled);
        Assert.False(Find("Guide/Bubble").activeSelf);

        // Never again: a restart with a pile, money and a level-up waiting shows nothing.
        guide = Start();
        IdleManager.Instance!.AddMoney(1e6f);
        IdleManager.Instance.AddXp(1e6f);
        host.Step(3);
        Assert.Equal(Step.None, guide.Current);
        Assert.False(Find("Guide/Bubble").activeSelf);
    }

    // Upright and turned, the hand at the level-up button covers neither the town readout under it nor the money
    // and badge beside it (the badge's idle hint steps aside where the row has no other room, the running badge
    // does not), and in the popup the bubble keeps off the card and its title, going below it or waiting.
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(480, 854)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheGuideCoversNothingItExplainsAtAnyWindowShape(int width, int height)
    {
        Start(width, height);
        var game = IdleManager.Instance!;
        game.AddMoney(999.99e18f);
        game.AddXp(100f);
        host!.Step(2);
        Assert.Equal("Level up! Tap to collect your reward", Line());
        AssertPointsAtWithoutCovering("Main/TopBar/LevelUpButton", $"at {width}x{height}");
        bool hintAside = !Find("Main/TopBar/Speed/Hint").activeSelf;
        Assert.True(hintAside == (width < height), $"the idle hint steps aside only upright, at {width}x{height}");

        Tap(new InputScript(host), "Main/TopBar/LevelUpButton");
        host.Step(60);
        AssertPointsAtWithoutCovering("LevelUpPopup/Overlay/Card/Collect", $"in the popup at {width}x{height}");
        if (Find("Guide/Bubble").activeSelf)
        {
            var bubble = RectOf("Guide/Bubble");
            foreach (var part in new[] { "LevelUpPopup/Overlay/Card", "LevelUpPopup/Overlay/Card/Ribbon" })
                Assert.False(Overlaps(bubble, RectOf(part)), $"the bubble over {part} at {width}x{height}");
            Assert.True(bubble.y >= 0f, "the bubble on screen");
        }
        else Assert.True(width > height, "upright there is room for the bubble below the popup");
    }

    // The publisher's Privacy control, in its own canvas, counts as a part to keep clear: put where the hand would
    // go beside the level-up button in a wide window, it sends the hand to the button's other side.
    [Fact]
    public void TheHandKeepsOffThePublishersPrivacyControl()
    {
        Start(1280, 720);
        IdleManager.Instance!.AddXp(100f);
        host!.Step(2);
        var (tip, pointing, hand) = Hand();
        Assert.Equal(FirstTimeGuide.Pointing.Left, pointing);

        RectTransform? rect = null;
        Start(1280, 720, () =>
        {
            var sdk = new GameObject("LumoxSDK");
            var canvas = new GameObject("PrivacyCanvas");
            canvas.transform.SetParent(sdk.transform);
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var control = new GameObject("Privacy");
            control.transform.SetParent(canvas.transform);
            rect = control.AddComponent<RectTransform>();
            rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
            rect.anchoredPosition = hand.position;
            rect.sizeDelta = hand.size;
        });
        IdleManager.Instance!.AddXp(100f);
        host.Step(2);
        (tip, pointing, hand) = Hand();
        Assert.NotEqual(FirstTimeGuide.Pointing.Left, pointing);
        Assert.False(Overlaps(hand, rect!.GetScreenRect()), "the hand over the Privacy control");
        AssertPointsAtWithoutCovering("Main/TopBar/LevelUpButton", "beside the Privacy control");
    }

    [Fact]
    public void SkipEndsTheWholeGuideForGood()
    {
        var guide = Start();
        Assert.Equal(Step.TapPile, guide.Current);
        Tap(new InputScript(host!), "Guide/Bubble/Skip");
        Assert.Equal((1, 1, 1), (prefs.GetInt("guide_tap_pile"), prefs.GetInt("guide_buy_upgrade"), prefs.GetInt("guide_collect_level_up")));
        Assert.False(Find("Guide/Bubble").activeSelf);
        Assert.Equal(0f, IdleManager.Instance!.fastForwardTapTime); // the tap was the bubble's, not the town's

        guide = Start();
        IdleManager.Instance!.AddMoney(40f);
        host!.Step(2);
        Assert.Equal(Step.None, guide.Current);
        Assert.False(Find("Guide/Bubble").activeSelf);
    }

    // A save from before the guide, past player level 0, gets no guide; a save that began with the guide keeps
    // what is left of it through the first two player levels, and none from the third on (a save left to play on
    // its own reaches it without a tap).
    [Theory]
    [InlineData(false, 2, false, Step.None)]
    [InlineData(false, 0, false, Step.TapPile)]
    [InlineData(true, 1, false, Step.TapPile)]
    [InlineData(true, 1, true, Step.None)]
    [InlineData(true, 2, false, Step.None)]
    [InlineData(true, 17, false, Step.None)]
    public void OnlyANewSaveGetsTheGuide(bool startedWithGuide, int playerLevel, bool pileDone, Step expected)
    {
        if (startedWithGuide) prefs.SetInt("guide_started", 1);
        if (pileDone) prefs.SetInt("guide_tap_pile", 1);
        prefs.SetInt("guided_level", playerLevel);
        var guide = Start();
        Assert.Equal(expected, guide.Current);
        Assert.Equal(1, prefs.GetInt("guide_started"));
    }
}
