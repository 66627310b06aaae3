/*
 * Loads the shipped level interface into a headless world and checks what a player would see and
 * tap there. The constructor writes the templates and the scene to a temporary folder and attaches
 * that folder to the world. Each test then sets GameSettings.Instance, loads scene 0 and steps two
 * frames before it looks elements up by path under "Interface". Taps and keys go through
 * InputScript and take effect in the frames stepped afterwards. The test runner creates a new
 * instance for each case, so neither the folder nor the host is shared, and Dispose removes both.
 */
using Aftermath.Engine;
using IdleFramework;

namespace Game.Tests.presentation;

/// <summary>
/// The shipped level interface in a scene bound the way a level binds it: the economy's level-up shows the button,
/// the popup's close pays the reward, the upgrade cards show the scene's upgrades.
/// </summary>
public sealed class InterfaceTemplateTests : IDisposable
{
    /// <summary>
    /// The economy holds two pairs of upgrade and multiplier, and the overrides point the
    /// template's Crew and Time cards at them by path. Renaming an object here therefore breaks the
    /// "#Economy/..." references as well. The Speed card gets no override, yet the layout test
    /// measures it, so it has to come from the template itself.
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            { "name": "Economy",
              "components": [
                { "type": "IdleManager", "prefix": "hud", "levelXp": 100, "levelReward": 250,
                  "onLevelUp": [ { "target": "#Interface:InterfaceManager", "method": "ToggleLevelUpButton", "argument": true } ] }
              ],
              "children": [
                { "name": "Crew", "components": [ { "type": "UpgradeController", "title": "Rescuers", "prefix": "hud_crew", "basePrice": 40 } ] },
                { "name": "CrewSize", "components": [ { "type": "MultiplierController", "upgrade": "#Economy/Crew", "baseMultiplier": 1, "multiplierIncrease": 1 } ] },
                { "name": "Care", "components": [ { "type": "UpgradeController", "title": "Care time", "prefix": "hud_care", "basePrice": 30 } ] },
                { "name": "CareTime", "components": [ { "type": "MultiplierController", "upgrade": "#Economy/Care", "baseMultiplier": 5, "increaseMethod": "Percent", "multiplierIncrease": -0.1 } ] }
              ] },
            { "template": "Templates/Interface/LevelInterface", "name": "Interface",
              "overrides": {
                "Rescue/Content/Panel/Crew": { "components": [ { "type": "UpgradeButton", "upgrade": "#Economy/Crew", "multiplier": "#Economy/CrewSize" } ] },
                "Rescue/Content/Panel/Time": { "components": [ { "type": "UpgradeButton", "upgrade": "#Economy/Care", "multiplier": "#Economy/CareTime" } ] },
                "LevelUpPopup": { "components": [ { "type": "LevelUpPopup", "onClose": [ { "target": "#Economy:IdleManager", "method": "AddLevelUpReward" } ] } ] }
              } }
          ]
        }
        """;

    /// <summary>
    /// The GUID gives each instance its own folder, so cases running side by side can't overwrite
    /// or delete each other's content.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "aftermath-hud-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public InterfaceTemplateTests()
    {
        // The scene and templates are on disk before the store is attached to the folder; the
        // tests then load the scene as index 0.
        ShippedTemplates.CopyInto(root, "hud", Scene);
        // Preferences and log live in memory, so no progress saved by one test can change the
        // starting money or level of another.
        host = new HeadlessHost(new WorldOptions { Preferences = new MemoryPreferenceStore(), Log = new MemoryLogSink() });
        ContentStore.Attach(host.World, root);
    }

    public void Dispose()
    {
        // The world is shut down before its content folder is deleted. The folder is not empty, so
        // the delete has to be recursive.
        host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Walks down from the "Interface" object, and also reaches inactive children, which the tests
    /// need for hidden buttons and popups. A wrong path gives null and the test stops here with an
    /// exception, so use it only for elements that must exist.
    /// </summary>
    private GameObject Find(string path) => GameObject.Find("Interface")!.transform.Find(path)!.gameObject;

    /// <summary>Taps the middle of an interface element the way a finger would, so what covers it matters.</summary>
    private void Tap(InputScript input, string path)
    {
        // The position is read at the moment of the tap, so the layout has to be settled before
        // the call. The frame stepped next is the one that handles it.
        input.Tap(Find(path).GetComponent<RectTransform>()!.GetScreenRect().center);
        host.Step();
    }

    /// <summary>
    /// Follows one level-up through the scene's bindings: onLevelUp shows the button, the button
    /// opens the popup, and the popup's onClose calls AddLevelUpReward.
    /// </summary>
    [Fact]
    public void ClosingTheLevelUpPopupPaysTheRewardOnceAndBringsBackTheLevelDisplay()
    {
        GameSettings.Instance = ScriptableObject.CreateInstance<GameSettings>();
        host.LoadScene(0);
        host.Step(2);
        var game = IdleManager.Instance!;
        var button = Find("Main/TopBar/LevelUpButton");
        var info = Find("Main/TopBar/LevelInfo");
        var overlay = Find("LevelUpPopup/Overlay");
        Assert.False(button.activeSelf);
        Assert.False(overlay.activeSelf);

        // 100 is exactly the scene's levelXp, so this also checks that reaching the threshold is
        // enough to level up.
        game.AddXp(100f);
        host.Step();
        Assert.True(button.activeSelf);
        Assert.False(info.activeSelf);
        // The button names its reward before the popup is opened.
        Assert.Equal("+250 <sprite index=0>", Find("Main/TopBar/LevelUpButton/Reward").GetComponent<Text>()!.text);

        var input = new InputScript(host);
        Tap(input, "Main/TopBar/LevelUpButton");
        // The popup gets sixty frames to open before its texts are read and its Collect button is
        // located for the tap.
        host.Step(60);
        Assert.True(overlay.activeSelf);
        Assert.Equal("+250 <sprite index=0>", Find("LevelUpPopup/Overlay/Card/Reward").GetComponent<Text>()!.text);
        Assert.Equal("LEVEL 2", Find("LevelUpPopup/Overlay/Card/Level").GetComponent<Text>()!.text);

        Tap(input, "LevelUpPopup/Overlay/Card/Collect");
        // The second tap comes one frame after the first, while the popup is on its way out. Were
        // it to pay again, the money below would be 500 instead of 250.
        Tap(input, "LevelUpPopup/Overlay/Card/Collect");
        host.Step(60);
        Assert.Equal(250f, game.money);
        Assert.False(overlay.activeSelf);
        Assert.False(button.activeSelf);
        Assert.True(info.activeSelf);
    }

    /// <summary>
    /// Checks that the cards take title, price and values from the upgrades named in the overrides,
    /// and that the buy button follows the money.
    /// </summary>
    [Fact]
    public void UpgradeCardsShowTheUpgradesTheSceneHandsThem()
    {
        GameSettings.Instance = ScriptableObject.CreateInstance<GameSettings>();
        host.LoadScene(0);
        host.Step(2);
        Assert.Equal("Rescuers", Find("Rescue/Content/Panel/Crew/Title").GetComponent<Text>()!.text);
        Assert.Equal("40", Find("Rescue/Content/Panel/Crew/Buy/Row/Price").GetComponent<Text>()!.text);
        // The card shows the present value and the one after a purchase: a base of 1 plus an
        // increase of 1 gives 2.
        Assert.Equal("1 \u2192 2", Find("Rescue/Content/Panel/Crew/Value").GetComponent<Text>()!.text);
        // Care time uses the Percent method, so the step is a share of the value: 5.0 less 10% is
        // 4.5 seconds.
        Assert.Equal(("Care time", "5.0 s \u2192 4.5 s"),
            (Find("Rescue/Content/Panel/Time/Title").GetComponent<Text>()!.text, Find("Rescue/Content/Panel/Time/Value").GetComponent<Text>()!.text));
        Assert.False(Find("Rescue/Content/Panel/Crew").GetComponent<Button>()!.interactable);
        // 40 is exactly the price, so the card has to become buyable when the money equals the
        // price, not only when it exceeds it.
        IdleManager.Instance!.AddMoney(40f);
        host.Step();
        Assert.True(Find("Rescue/Content/Panel/Crew").GetComponent<Button>()!.interactable);
    }

    // Upright the cards stand in a row along the bottom; turned, in a column at the right, leaving most of the
    // width to the town. At every size each card's title, value, state line and price stay inside the card, and
    // the top bar's money, level and badge stay clear of the cards.
    [Theory]
    [InlineData(720, 1280, false)]
    [InlineData(480, 854, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(1200, 700, true)]
    public void TheUpgradePanelFitsTheWindowsShape(int width, int height, bool column)
    {
        GameSettings.Instance = ScriptableObject.CreateInstance<GameSettings>();
        (host.World.ScreenWidth, host.World.ScreenHeight) = (width, height);
        // The window size is set before the scene loads, so the first layout already works with
        // the shape under test.
        host.LoadScene(0);
        host.Step(2);
        Rect RectOf(string path) => Find(path).GetComponent<RectTransform>()!.GetScreenRect();
        // Half a pixel of slack on each side absorbs rounding: with an outer edge at 100, an inner
        // edge at 99.6 passes and one at 99.4 fails.
        static bool Inside(Rect inner, Rect outer) => inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f
            && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;
        var cards = new[] { "Crew", "Speed", "Time" }.Select(c => RectOf("Rescue/Content/Panel/" + c)).ToArray();
        var panel = RectOf("Rescue/Content/Panel");
        foreach (var (card, name) in cards.Zip(new[] { "Crew", "Speed", "Time" }))
        {
            Assert.True(Inside(card, panel), $"{name} card inside the panel");
            foreach (var part in new[] { "Title", "Value", "State", "Buy" })
                Assert.True(Inside(RectOf($"Rescue/Content/Panel/{name}/{part}"), card), $"{name}/{part} inside its card at {width}x{height}");
        }
        if (column)
        {
            Assert.All(cards, c => Assert.Equal(cards[0].x, c.x, 1));
            // Screen y grows upwards, so the first card is on top when its lower edge (y) lies
            // above the second card's upper edge (yMax).
            Assert.True(cards[0].y > cards[1].yMax && cards[1].y > cards[2].yMax, "a column, top to bottom");
            // At 1280 wide the panel has to start to the right of 768.
            Assert.True(panel.x > width * 0.6f, "the panel keeps to the right, the town has the rest");
        }
        else
        {
            Assert.All(cards, c => Assert.Equal(cards[0].y, c.y, 1));
            Assert.True(cards[0].xMax < cards[1].x && cards[1].xMax < cards[2].x, "a row, left to right");
            // At 1280 high the panel's upper edge has to stay below 384, counted from the bottom
            // of the window.
            Assert.True(panel.yMax < height * 0.3f, "the panel keeps to the bottom");
        }
        // The lower edge of each top bar element is compared with the upper edge of the panel's
        // Tab, not of the panel itself.
        foreach (var top in new[] { "Main/TopBar/Money", "Main/TopBar/LevelInfo", "Main/TopBar/Speed" })
            Assert.True(RectOf(top).y > RectOf("Rescue/Content/Tab").yMax, $"{top} clear of the panel");
    }

    // The money box grows with the amount; the level display and the level-up button (at the largest of its pulse)
    // keep clear of it and of the badge at any amount, upright and turned, and a narrow window shrinks the row
    // rather than overlap it.
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(480, 854)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(300, 1280)]
    public void TheTopRowNeverOverlapsAtAnyMoneyAmount(int width, int height)
    {
        GameSettings.Instance = ScriptableObject.CreateInstance<GameSettings>();
        (host.World.ScreenWidth, host.World.ScreenHeight) = (width, height);
        host.LoadScene(0);
        host.Step(2);
        var game = IdleManager.Instance!;
        Rect RectOf(string path) => Find(path).GetComponent<RectTransform>()!.GetScreenRect();
        // The button's rectangle at the top of its pulse, whatever moment of it this frame shows.
        Rect Largest(string path)
        {
            // An element without a PulseScale is returned as it stands. Otherwise the current
            // scale is divided out and the peak scale put in: with a rest scale of 1, an amount of
            // 0.1 and a present scale of 1.05, the rectangle grows by 1.1 / 1.05, about 1.048.
            var rect = Find(path).GetComponent<RectTransform>()!;
            var pulse = Find(path).GetComponent<PulseScale>();
            var now = rect.GetScreenRect();
            if (pulse == null) return now;
            float grow = pulse.Rest.X * (1f + pulse.amount) / (rect.transform.localScale.X);
            var size = now.size * grow;
            // The horizontal centre and the upper edge stay where they are, so the growth goes
            // sideways and down.
            return new Rect(new System.Numerics.Vector2(now.center.X - size.X * 0.5f, now.yMax - size.Y), size);
        }
        // Only the horizontal extents are compared, in either order, with half a pixel of overlap
        // allowed. Elements stacked one above the other would fail too, because the row is meant
        // to be side by side.
        void AssertApart(Rect a, Rect b, string what) => Assert.True(a.xMax <= b.x + 0.5f || b.xMax <= a.x + 0.5f, $"{what} at {width}x{height}");

        // The amounts step through the lengths the text can take. The expected texts drop digits
        // instead of rounding up: 999.99e15 reads 999.9Qa, not 1000.0Qa.
        foreach (var (amount, text) in new[] { (0f, "0"), (9999f, "9,999"), (13_700f, "13.7K"), (999.99e12f, "999.98T"), (999.99e15f, "999.9Qa"), (999.99e18f, "999.9Qi") })
        {
            // Resetting to zero discards the reward collected in the previous round, so the box
            // shows exactly the listed amount.
            game.money = 0f;
            game.AddMoney(amount);
            host.Step(2);
            var shown = Find("Main/TopBar/Money/Amount").GetComponent<Text>()!.text;
            Assert.True(shown == text, shown);
            var money = RectOf("Main/TopBar/Money");
            var badge = RectOf("Main/TopBar/Speed");
            Assert.True(money.x >= 0f && badge.xMax <= width + 0.5f, $"the row on screen at {width}x{height}");
            AssertApart(money, badge, "money and badge");
            AssertApart(money, RectOf("Main/TopBar/LevelInfo"), $"money {text} and level");
            AssertApart(RectOf("Main/TopBar/LevelInfo"), badge, "level and badge");
            // The XP needed is asked of the game because each round raises the level; a fixed 100
            // would only be known to fit the first.
            game.AddXp(game.GetCurrentLevelXp());
            host.Step(2);
            AssertApart(money, Largest("Main/TopBar/LevelUpButton"), $"money {text} and level-up button");
            AssertApart(Largest("Main/TopBar/LevelUpButton"), badge, "level-up button and badge");
            // The popup is opened directly and then collected, which hides the level-up button and
            // brings back LevelInfo. The next round measures LevelInfo again, so it depends on
            // this clean-up.
            Find("LevelUpPopup").GetComponent<LevelUpPopup>()!.Toggle(true, false);
            host.Step(60);
            Tap(new InputScript(host), "LevelUpPopup/Overlay/Card/Collect");
            host.Step(60);
        }
        // A window resized live through every width, with the level-up button up and a mid-length amount.
        game.money = 0f;
        game.AddMoney(13_700f);
        game.AddXp(game.GetCurrentLevelXp());
        // Steps of 3 from 200 to 1400 give 401 widths, both ends included. Each width gets a
        // single frame, so the row must settle in the frame of the resize and may not lag behind
        // it.
        for (int w = 200; w <= 1400; w += 3)
        {
            host.World.ScreenWidth = w;
            host.Step();
            var money = RectOf("Main/TopBar/Money");
            var button = Largest("Main/TopBar/LevelUpButton");
            // Unlike AssertApart this also fixes the order: money at the left, then the button,
            // then the badge.
            Assert.True(money.xMax <= button.x + 0.5f && button.xMax <= RectOf("Main/TopBar/Speed").x + 0.5f, $"the row apart at {w}x{height}");
        }
        // The sweep ends at 1400 wide with the level-up button showing. The window and the level
        // display have to be back before the check below can measure LevelInfo.
        host.World.ScreenWidth = width;
        Find("LevelUpPopup").GetComponent<LevelUpPopup>()!.Toggle(true, false);
        host.Step(60);
        Tap(new InputScript(host), "LevelUpPopup/Overlay/Card/Collect");
        host.Step(60);

        // Upright at a phone's width the level display keeps its full size until the money grows long.
        if (width == 720)
        {
            game.money = 0f;
            game.AddMoney(100f);
            host.Step(2);
            // The centre of the display has to lie at 360, half of 720, which holds only while a
            // short amount leaves it room in the middle.
            Assert.Equal(width * 0.5f, RectOf("Main/TopBar/LevelInfo").center.X, 1);
        }
    }

    /// <summary>
    /// The badge and the hint take turns in the same place of the top bar: one is shown while the
    /// key is down, the other while it is up.
    /// </summary>
    [Fact]
    public void HoldingFastForwardShowsItsBadgeWithTheSpeed()
    {
        GameSettings.Instance = ScriptableObject.CreateInstance<GameSettings>();
        host.LoadScene(0);
        host.Step(2);
        var badge = Find("Main/TopBar/Speed/Fast");
        var hint = Find("Main/TopBar/Speed/Hint");
        Assert.False(badge.activeSelf);
        Assert.True(hint.activeSelf);
        // A player's hint names the player's control: the key is for designers and testers.
        Assert.Equal("tap \u00bb", Find("Main/TopBar/Speed/Hint/Label").GetComponent<Text>()!.text);
        var input = new InputScript(host);
        // The key stays down until ReleaseKey, so the badge has to last over several frames and go
        // away only after the release.
        input.HoldKey(KeyCode.S);
        host.Step(2);
        Assert.True(badge.activeSelf);
        Assert.False(hint.activeSelf);
        Assert.Equal("x10 \u00bb", Find("Main/TopBar/Speed/Fast/Label").GetComponent<Text>()!.text);
        input.ReleaseKey(KeyCode.S);
        host.Step(2);
        Assert.False(badge.activeSelf);
    }

    /// <summary>
    /// Runs once with enableCheats off, where the panel must be missing, and once with it on, where
    /// only the button that opens it may show.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCheatsPanelExistsOnlyWithCheatsOnAndStartsClosed(bool cheats)
    {
        var settings = ScriptableObject.CreateInstance<GameSettings>();
        settings.enableCheats = cheats;
        GameSettings.Instance = settings;
        host.LoadScene(0);
        host.Step(2);
        // The lookup bypasses the Find helper because the panel may rightly be absent, and the
        // helper would throw on the missing child.
        var panel = GameObject.Find("Interface")!.transform.Find("Cheats");
        Assert.Equal(cheats, panel != null);
        if (!cheats) return;
        Assert.True(panel!.Find("Open")!.gameObject.activeSelf);
        Assert.False(panel.Find("Panel")!.gameObject.activeSelf);
    }
}
