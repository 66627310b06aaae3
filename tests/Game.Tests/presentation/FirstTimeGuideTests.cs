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

    /// <summary>Starts the game (again) over the same preference store.</summary>
    private FirstTimeGuide Start()
    {
        host?.Dispose();
        host = new HeadlessHost(new WorldOptions { Preferences = prefs, Log = new MemoryLogSink(), RethrowHookExceptions = true });
        ContentStore.Attach(host.World, root);
        GameSettings.Instance = ScriptableObject.CreateInstance<GameSettings>();
        host.LoadScene(0);
        // The rescue phase, as the game manager sets it: the cleaning panel hidden.
        Find("Cleaning").SetActive(false);
        host.Step(2);
        return Aftermath.Engine.Object.FindObjectOfType<FirstTimeGuide>()!;
    }

    private static GameObject Find(string path) => GameObject.Find("Interface")!.transform.Find(path)!.gameObject;

    private static Vector2 Centre(string path) => Find(path).GetComponent<RectTransform>()!.GetScreenRect().center;

    private void Tap(InputScript input, string path)
    {
        input.Tap(Centre(path));
        host!.Step();
    }

    /// <summary>Where the shown hand's fingertip is, in screen pixels, and whether it points down.</summary>
    private static (Vector2 Tip, bool Down) Hand()
    {
        var down = Find("Guide/HandDown");
        var up = Find("Guide/HandUp");
        Assert.True(down.activeSelf ^ up.activeSelf, "exactly one hand shows");
        var rect = (down.activeSelf ? down : up).GetComponent<RectTransform>()!.GetScreenRect();
        return down.activeSelf ? (new Vector2(rect.center.X, rect.y), true) : (new Vector2(rect.center.X, rect.y + rect.height), false);
    }

    // The hand bobs toward its target and back: its tip is on the target or up to one bob away from it.
    private static void AssertPointsAt(Vector2 target)
    {
        var (tip, down) = Hand();
        Assert.Equal(target.X, tip.X, 1);
        float away = down ? tip.Y - target.Y : target.Y - tip.Y;
        Assert.InRange(away, -0.5f, 16f);
    }

    /// <summary>The point the hand should touch on an interface control: just inside its edge nearer the hand.</summary>
    private static Vector2 Edge(string path, bool fromBelow)
    {
        var r = Find(path).GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(r.center.X, fromBelow ? r.y + 8f : r.yMax - 8f);
    }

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
        AssertPointsAt(Edge("Rescue/Content/Panel/Crew", fromBelow: false));
        Assert.True(Hand().Down); // from above: the card is at the bottom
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
        Assert.False(Find("Guide/HandDown").activeSelf || Find("Guide/HandUp").activeSelf);

        // The level-up: the hand points up at the button at the top, then at Collect in the popup.
        game.AddXp(100f);
        host.Step(2);
        Assert.Equal(Step.CollectLevelUp, guide.Current);
        Assert.Equal("Level up! Tap to collect your reward", Line());
        AssertPointsAt(Edge("Main/TopBar/LevelUpButton", fromBelow: true));
        Assert.False(Hand().Down);
        Tap(input, "Main/TopBar/LevelUpButton");
        host.Step(60);
        AssertPointsAt(Edge("LevelUpPopup/Overlay/Card/Collect", fromBelow: true));
        Assert.False(Hand().Down); // from below: above Collect is the reward it would hide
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
