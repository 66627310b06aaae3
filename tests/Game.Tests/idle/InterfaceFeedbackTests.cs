/*
 * Checks what the player sees of the economy: the level-up popup, the money and level display, and
 * the burst of text and coins for a product's price. BuildPopup assembles a small object tree and
 * needs an open fixture, as do the other objects made here. Animations advance by RunFor in
 * simulated seconds, so a check's place in the sequence fixes the moment of the fade or tween it
 * looks at.
 */
using System.Numerics;
using Aftermath.Engine;
using IdleFramework;

namespace Game.Tests.idle;

public class InterfaceFeedbackTests
{
    /// <summary>
    /// Holds the parts of one built popup so that tests can reach the overlay and its group without
    /// searching the scene.
    /// </summary>
    private sealed class Popup
    {
        public required LevelUpPopup Control;
        public required GameObject Overlay;
        public required CanvasGroup Group;
        public required Button Close;
    }

    private static Popup BuildPopup()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var overlay = new GameObject("overlay");
        overlay.transform.SetParent(canvas.transform, false);
        var group = overlay.AddComponent<CanvasGroup>();
        var close = new GameObject("close");
        close.transform.SetParent(overlay.transform, false);
        var button = close.AddComponent<Button>();
        // The control sits on an object outside the overlay, so hiding the overlay does not
        // deactivate the control. BuildPopup leaves the overlay active; the control hides it as it
        // is created.
        var popup = Designer.Add<LevelUpPopup>("popup", p =>
        {
            p.overlay = overlay;
            p.closeButton = button;
        });
        return new Popup { Control = popup, Overlay = overlay, Group = group, Close = button };
    }

    [Fact]
    public void ThePopupStartsHiddenOpensBeforeItsFadeAndHidesOnlyWhenTheFadeOutEnds()
    {
        using var f = new EconomyFixture();
        var p = BuildPopup();
        int closes = 0;
        p.Control.onClose.AddListener(() => closes++);
        Assert.False(p.Overlay.activeSelf);
        Assert.Equal(0f, p.Group.alpha);
        Assert.Same(p.Control, LevelUpPopup.Instance);

        p.Control.Show();
        Assert.True(p.Overlay.activeSelf); // before the fade has begun
        f.Host.RunFor(0.3f);
        Assert.InRange(p.Group.alpha, 0.05f, 0.95f);
        // 0.7 seconds after Show in total, by which time the fade in must have ended.
        f.Host.RunFor(0.4f);
        Assert.Equal(1f, p.Group.alpha);

        p.Close.onClick.Invoke();
        // onClose is raised by the click itself, while the overlay is still shown and before any
        // frame of the fade.
        Assert.Equal(1, closes);
        f.Host.RunFor(0.5f);
        Assert.True(p.Overlay.activeSelf); // still fading out
        f.Host.RunFor(0.2f);
        Assert.False(p.Overlay.activeSelf);
        Assert.Equal(0f, p.Group.alpha);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReopeningWhileTheFadeOutRunsStopsItSoTheOverlayStaysShown(bool instant)
    {
        using var f = new EconomyFixture();
        var p = BuildPopup();
        p.Control.Toggle(true, true);
        // Starts a fade out that is still running 0.3 seconds later, since closing takes more than
        // 0.5 seconds.
        p.Control.Toggle(false, false);
        f.Host.RunFor(0.3f);
        p.Control.Toggle(true, instant); // the closing fade must not finish later and hide the reopened popup
        f.Host.RunFor(1.5f);
        Assert.True(p.Overlay.activeSelf);
        Assert.Equal(1f, p.Group.alpha);
    }

    [Fact]
    public void ClosingWhileTheFadeInRunsEndsHidden()
    {
        using var f = new EconomyFixture();
        var p = BuildPopup();
        p.Control.Show();
        f.Host.RunFor(0.3f);
        p.Control.CloseButton_OnClick();
        f.Host.RunFor(1.5f);
        Assert.False(p.Overlay.activeSelf);
        Assert.Equal(0f, p.Group.alpha);
    }

    [Fact]
    public void TheInterfaceShowsLevelOneAndAHalfBarAndItsButtonOpensThePopup()
    {
        using var f = new EconomyFixture();
        var p = BuildPopup();
        // Half of the 1000 needed at level 0, hence the fill of 0.5. The label shows level + 1, so
        // level 0 reads LEVEL 1.
        f.Game.xp = 500f;
        f.Game.money = 12_345f;
        var money = new GameObject("money").AddComponent<Text>();
        var level = new GameObject("level").AddComponent<Text>();
        var bar = new GameObject("bar").AddComponent<Image>();
        var info = new GameObject("info");
        var buttonGo = new GameObject("level up");
        var button = buttonGo.AddComponent<Button>();
        var ui = Designer.Add<InterfaceManager>("interface", m =>
        {
            m.moneyText = money;
            m.levelText = level;
            m.levelProgress = bar;
            m.levelInfo = info;
            m.levelUpButton = button;
        });
        Assert.False(buttonGo.activeSelf);
        Assert.True(info.activeSelf);
        f.Host.Step();
        Assert.Equal("12.3K", money.text);
        Assert.Equal("LEVEL 1", level.text);
        Assert.Equal(0.5f, bar.fillAmount);

        ui.ToggleLevelUpButton(true);
        Assert.False(info.activeSelf);
        button.onClick.Invoke();
        Assert.True(p.Overlay.activeSelf);
        ui.enabled = false;
        // Closes without a fade, so the overlay is already hidden when the click below has to
        // leave it so.
        p.Control.Toggle(false, true);
        button.onClick.Invoke(); // unbound while disabled
        Assert.False(p.Overlay.activeSelf);
    }

    [Fact]
    public void ABurstShowsThePriceWithTheCoinIconAndASecondBurstRestartsFromZero()
    {
        using var f = new EconomyFixture();
        var product = EconomyFixture.Product(12_345f);
        var text = new GameObject("text").AddComponent<Text>();
        var coins = new GameObject("coins").AddComponent<ParticleSystem>();
        var blast = Designer.Add<MoneyBlast>("character", b =>
        {
            b.moneyFxText = text;
            b.coinParticles = coins;
        });
        text.transform.SetParent(blast.transform, false);
        coins.transform.SetParent(blast.transform, false);
        Assert.Equal(Vector3.Zero, text.transform.localScale);

        blast.Activate(product);
        Assert.Equal("+12.3K <sprite index=0>", text.text);
        Assert.True(coins.isPlaying);
        f.Host.RunFor(0.5f);
        // Kept to compare with the second burst: one frame after that starts, the scale must be
        // below half of this.
        var halfway = text.transform.localScale.X;
        Assert.InRange(halfway, 0.3f, 0.99f);
        Assert.True(text.transform.localPosition.Y > 0.3f);

        blast.Activate(product);
        f.Host.Step();
        Assert.True(text.transform.localScale.X < halfway / 2f); // cut off and grown again from zero
        Assert.True(text.transform.localPosition.Y < 0.2f);
        f.Host.RunFor(1.7f);
        Assert.Equal(1f, text.transform.localScale.X, 3);
        Assert.Equal(1.2f, text.transform.localPosition.Y, 3);
        // The finished text is hidden by its alpha, not its scale, which stays at 1; a new burst
        // therefore has to bring scale and position back to the start.
        Assert.Equal(0f, text.alpha, 3);
    }
}
