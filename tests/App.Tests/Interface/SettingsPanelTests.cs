/*
 * Loads level 1 in a headless host and works the settings panel through scripted taps, drags and
 * the Escape key, checking the panel, the stored preferences, the mixer and the active scene.
 * Start must come first in each test, since it creates the host and input script the helpers use.
 * Calling it again stands for a restart: without a store of its own, the new host reads the same
 * folder as the one before.
 */
using System.Numerics;
using Aftermath.Engine;
using IdleFramework;
using Object = Aftermath.Engine.Object;

namespace App.Tests.Interface;

/// <summary>The settings panel of the shipped level interface, used as a player would: by tapping it.</summary>
public class SettingsPanelTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("aftermath-settings-").FullName;
    private HeadlessHost? host;
    private InputScript? input;

    public void Dispose()
    {
        // The host goes before the folder, because its preference store and data path point into
        // it.
        host?.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>Level 1 on a preference file in the test's folder, as the game starts it after a restart.</summary>
    private SettingsPanel Start(IPreferenceStore? prefs = null)
    {
        // A second call ends the previous world first, so what the new one knows can only come
        // from the stored preferences.
        host?.Dispose();
        // Exceptions thrown in game hooks are rethrown, so a failing script fails the test instead
        // of just being logged.
        host = new HeadlessHost(new WorldOptions { Preferences = prefs ?? new FilePreferenceStore(dataDir), DataPath = dataDir, Log = new MemoryLogSink(), RethrowHookExceptions = true });
        ContentStore.Attach(host.World);
        host.LoadScene(1);
        host.Step(2);
        input = new InputScript(host);
        input.MoveTo(Vector2.Zero);
        return Object.FindObjectOfType<SettingsPanel>()!;
    }

    /// <summary>
    /// Paths are relative to the Settings object under Interface. A renamed or moved object in the
    /// scene makes the lookup, and so the test, fail here.
    /// </summary>
    private RectTransform Find(string path) => GameObject.Find("Interface")!.transform.Find("Settings/" + path)!.GetComponent<RectTransform>()!;

    private void Tap(string path) => input!.Tap(Find(path).GetScreenRect().center);

    /// <summary>Presses on a slider's track and drags to <paramref name="share"/> of it.</summary>
    private void Slide(string path, float share)
    {
        var track = Find(path + "/Track").GetScreenRect();
        // The drag ends at a share of the width from the left edge: on a track 200 wide starting
        // at x = 100, a share of 0.25 ends at x = 150.
        input!.Drag(track.center, new Vector2(track.xMin + track.width * share, track.center.Y));
    }

    [Fact]
    public void TheGearOpensThePanelWhoseSlidersAndQualityAreStoredAtOnceAndSurviveARestart()
    {
        var panel = Start();
        Assert.False(panel.IsOpen);
        Tap("Gear");
        Assert.True(panel.IsOpen);
        // Nothing is stored in the fresh folder yet, so this is the default volume.
        Assert.Equal(0.8f, panel.musicSlider!.value, 3);
        Assert.Equal("80%", panel.musicValueText!.text);

        Slide("Panel/Card/Music/Slider", 0.25f);
        Slide("Panel/Card/Effects/Slider", 0.5f);
        Tap("Panel/Card/Quality/Low");
        // A drag lands only near the requested share, so these compare to one decimal. The mixer
        // and the restart are then checked against the exact stored values.
        Assert.Equal(0.25f, PlayerPrefs.GetFloat(SettingsPanel.MusicVolumeKey), 1);
        Assert.Equal(0.5f, PlayerPrefs.GetFloat(SettingsPanel.EffectsVolumeKey), 1);
        Assert.Equal("Low", PlayerPrefs.GetString(SettingsPanel.GraphicsQualityKey));
        // The mixer hears the change in the frame after it.
        var mixer = AudioMixer.For(host!.World);
        Assert.Equal(PlayerPrefs.GetFloat(SettingsPanel.MusicVolumeKey), mixer.MusicVolume);
        Assert.Equal(PlayerPrefs.GetFloat(SettingsPanel.EffectsVolumeKey), mixer.EffectsVolume);
        Assert.Equal(panel.selectedColor, Find("Panel/Card/Quality/Low").GetComponent<Image>()!.color);
        Tap("Panel/Card/Done");
        Assert.False(panel.IsOpen);
        float music = PlayerPrefs.GetFloat(SettingsPanel.MusicVolumeKey), effects = PlayerPrefs.GetFloat(SettingsPanel.EffectsVolumeKey);

        // A new start reads the file the panel wrote.
        panel = Start();
        // Read before the panel is opened, so the stored settings must apply without it.
        Assert.Equal(music, SettingsPanel.MusicVolume);
        Assert.Equal(effects, SettingsPanel.EffectsVolume);
        Assert.Equal("Low", SettingsPanel.GraphicsQuality);
        Assert.Equal(music, AudioMixer.For(host!.World).MusicVolume);
        Tap("Gear");
        Assert.Equal(music, panel.musicSlider!.value);
        // Auto drawn as unselected shows that the stored Low replaced it in the buttons as well.
        Assert.Equal(panel.unselectedColor, Find("Panel/Card/Quality/Auto").GetComponent<Image>()!.color);
    }

    [Theory]
    [InlineData("Ultra")]
    [InlineData("")]
    public void AnUnknownStoredQualityReadsAsAuto(string stored)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SettingsPanel.GraphicsQualityKey, stored);
        Start(prefs);
        Assert.Equal("Auto", SettingsPanel.GraphicsQuality);
    }

    private void Esc()
    {
        // One frame sees the key down and the next sees it up, so a following call counts as a new
        // press.
        input!.HoldKey(KeyCode.Escape);
        host!.Step();
        input.ReleaseKey(KeyCode.Escape);
        host.Step();
    }

    [Fact]
    public void EscOpensThePanelAndBacksOutOfTheResetQuestionThenThePanel()
    {
        var panel = Start();
        Esc();
        Assert.True(panel.IsOpen);
        Tap("Panel/Card/Reset");
        Assert.True(panel.IsConfirmingReset);
        // Escape takes back one layer at a time: first the question, then the panel.
        Esc();
        Assert.True(panel.IsOpen && !panel.IsConfirmingReset);
        Esc();
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void ResetNeedsItsSecondConfirmationThenWipesTheProgressKeepsTheSettingsAndTheConsentFileAndStartsOver()
    {
        // The test keeps its own reference to the store, so it can read what the reset left after
        // the scene has changed.
        var prefs = new MemoryPreferenceStore();
        var panel = Start(prefs);
        // Start passes this folder to the world as its data path, so the consent file lies where a
        // reset that cleared the data folder would reach it.
        var consent = Path.Combine(dataDir, ".LumoxSDK", "user_consent.save");
        Directory.CreateDirectory(Path.GetDirectoryName(consent)!);
        // The bytes matter only in that they must come back unchanged.
        byte[] consentBytes = [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 11];
        File.WriteAllBytes(consent, consentBytes);
        IdleManager.Instance!.AddMoney(500f);
        prefs.SetFloat("aftermath_money", 500f);
        prefs.SetFloat(SettingsPanel.MusicVolumeKey, 0.3f);
        prefs.SetInt("guide_started", 1);
        // guide_buy_upgrade is left unset, so the final check can tell kept guide marks from ones
        // the reset might add.
        prefs.SetInt("guide_tap_pile", 1);

        Tap("Gear");
        Tap("Panel/Card/Reset");
        Assert.True(panel.IsConfirmingReset);
        // The first tap only asks; the stored money must still be there.
        Assert.True(prefs.HasKey("aftermath_money"));
        // "Keep playing" takes the question back and nothing is lost.
        Tap("Panel/Confirm/Card/Buttons/Keep");
        Assert.False(panel.IsConfirmingReset);
        Assert.True(panel.IsOpen);
        Assert.Equal(500f, prefs.GetFloat("aftermath_money"));
        // The reset's own button does nothing while the question is not asked.
        panel.ConfirmReset();
        Assert.Equal(500f, prefs.GetFloat("aftermath_money"));

        Tap("Panel/Card/Reset");
        // Pressed and released by hand to control the frames: one with the button down, one with
        // it up, and the checks follow directly.
        input!.Press(Find("Panel/Confirm/Card/Buttons/Reset").GetScreenRect().center);
        host!.Step();
        input.Release();
        host.Step();
        Assert.False(prefs.HasKey("aftermath_money"));
        Assert.False(prefs.HasKey("save_data"));
        // The volume was stored before the reset, so finding it here shows that the wipe is
        // selective.
        Assert.Equal(0.3f, prefs.GetFloat(SettingsPanel.MusicVolumeKey));
        // The first-time guide does not start over: what it showed is kept, what it did not is still to come.
        Assert.Equal((1, 1, false), (prefs.GetInt("guide_started"), prefs.GetInt("guide_tap_pile"), prefs.HasKey("guide_buy_upgrade")));
        Assert.Equal(consentBytes, File.ReadAllBytes(consent));
        // The frame of the tap loaded the first scene of the build, where the game starts over.
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void PrivacyTapsThePublishersOwnControlAndIsGreyedWithoutIt()
    {
        var panel = Start(new MemoryPreferenceStore());
        Tap("Gear");
        // The loaded level has no publisher's control, so the button must be greyed.
        Assert.False(panel.privacyButton!.interactable);
        // The panel is closed while the control is created and opened again afterwards, and the
        // button's state is then checked anew.
        Tap("Panel/Card/Done");

        // A stand-in for the control the publisher's scene keeps across scene loads.
        var sdk = new GameObject("LumoxSDK");
        var canvas = new GameObject("PrivacyCanvas");
        canvas.transform.SetParent(sdk.transform);
        var control = new GameObject("Privacy");
        control.transform.SetParent(canvas.transform);
        int opened = 0;
        control.AddComponent<Button>().onClick.AddListener(() => opened++);

        Tap("Gear");
        Assert.True(panel.privacyButton.interactable);
        Tap("Panel/Card/Privacy");
        // The listener must fire exactly once, and the tap also closes the settings panel.
        Assert.Equal(1, opened);
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void EscLeavesThePanelShutWhileAPopupOfAnotherInterfaceCoversTheScreen()
    {
        var panel = Start();
        var popup = new GameObject("Popup").AddComponent<Canvas>();
        popup.sortingOrder = 1000;
        var cover = new GameObject("Cover");
        cover.transform.SetParent(popup.transform, false);
        var rect = RectTransform.Of(cover);
        // Anchors from zero to one with no extra size stretch the image over its whole parent
        // canvas, so the popup covers the screen.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        cover.AddComponent<Image>();
        // A frame passes with the popup in place before Escape is pressed.
        host!.Step();

        Esc();
        Assert.False(panel.IsOpen);
        // With the popup destroyed and a frame run, the same key opens the panel, which shows that
        // the popup was what held it shut.
        Object.Destroy(popup.gameObject);
        host.Step();
        Esc();
        Assert.True(panel.IsOpen);
    }
}
