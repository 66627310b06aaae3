using System.Globalization;
using System.Numerics;
using Aftermath.Engine;
using IdleFramework;

/// <summary>
/// The player's settings, opened by the gear button on the level interface (or Esc): music and effects volume, the
/// graphics quality, the privacy choice and a progress reset behind a second confirmation. Each change is stored in
/// the preference store at once, where the mixer and the renderer read it every frame, and written to disk when the
/// panel closes.
/// </summary>
public sealed class SettingsPanel : MonoBehaviour
{
    public const string MusicVolumeKey = AudioMixer.MusicVolumeKey;
    public const string EffectsVolumeKey = AudioMixer.EffectsVolumeKey;
    public const string GraphicsQualityKey = "graphics_quality";
    public static readonly string[] Qualities = ["Auto", "Low", "High"];

    public GameObject? panel;
    public Button? openButton;
    public Button? closeButton;
    public Slider? musicSlider;
    public Text? musicValueText;
    public Slider? effectsSlider;
    public Text? effectsValueText;
    /// <summary>One button a quality, in the order of <see cref="Qualities"/>.</summary>
    public Button[] qualityButtons = [];
    public Color selectedColor = new(0.16f, 0.62f, 0.6f, 1f);
    public Color unselectedColor = new(0.23f, 0.28f, 0.36f, 1f);
    public Button? privacyButton;
    /// <summary>The publisher's own Privacy control, "ROOT/CHILD/..." from a root object's name; the panel taps it.</summary>
    public string privacyControl = ObjectPath.PublisherPrivacy;
    public Button? resetButton;
    public GameObject? confirmPanel;
    public Button? confirmResetButton;
    public Button? cancelResetButton;

    private (Button? Button, Action Action)[] bindings = [];
    private Action<float>? onMusic, onEffects;
    private float shownMusic = float.NaN, shownEffects = float.NaN;

    public bool IsOpen => panel != null && panel.activeSelf;

    public bool IsConfirmingReset => confirmPanel != null && confirmPanel.activeSelf;

    protected override void Awake()
    {
        var buttons = new List<(Button?, Action)>
        {
            (openButton, Open), (closeButton, Close), (privacyButton, OpenPrivacy),
            (resetButton, AskReset), (confirmResetButton, ConfirmReset), (cancelResetButton, CancelReset),
        };
        for (int i = 0; i < qualityButtons.Length && i < Qualities.Length; i++)
        {
            string quality = Qualities[i];
            buttons.Add((qualityButtons[i], () => SetQuality(quality)));
        }
        bindings = buttons.ToArray();
        onMusic = v => SetVolume(MusicVolumeKey, v);
        onEffects = v => SetVolume(EffectsVolumeKey, v);
        panel?.SetActive(false);
        confirmPanel?.SetActive(false);
    }

    protected override void OnEnable()
    {
        foreach (var (button, action) in bindings) button?.onClick.AddListener(action);
        if (onMusic != null) musicSlider?.onValueChanged.AddListener(onMusic);
        if (onEffects != null) effectsSlider?.onValueChanged.AddListener(onEffects);
    }

    protected override void OnDisable()
    {
        foreach (var (button, action) in bindings) button?.onClick.RemoveListener(action);
        if (onMusic != null) musicSlider?.onValueChanged.RemoveListener(onMusic);
        if (onEffects != null) effectsSlider?.onValueChanged.RemoveListener(onEffects);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && !OtherPopupOnTop())
        {
            // Esc backs out one step: the reset question first, then the panel; on the level it opens the panel.
            if (IsConfirmingReset) CancelReset();
            else if (IsOpen) Close();
            else Open();
        }
        if (!IsOpen) return;
        ShowPercent(musicValueText, MusicVolume, ref shownMusic);
        ShowPercent(effectsValueText, EffectsVolume, ref shownEffects);
    }

    // Esc belongs to what lies on top: a popup of another interface (the publisher's privacy choice) closes itself
    // with it, and the panel must not open underneath in the same frame.
    private bool OtherPopupOnTop()
    {
        var top = UISystem.Of(World.Current).Raycast(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
        return top != null && top.transform.root != transform.root;
    }

    public static float MusicVolume => AudioMixer.ReadVolume(World.Current.Preferences, MusicVolumeKey, AudioMixer.DefaultMusicVolume);

    public static float EffectsVolume => AudioMixer.ReadVolume(World.Current.Preferences, EffectsVolumeKey, AudioMixer.DefaultEffectsVolume);

    /// <summary>The stored quality, or "Auto" when none (or an unknown one) is stored.</summary>
    public static string GraphicsQuality
    {
        get
        {
            string stored = PlayerPrefs.GetString(GraphicsQualityKey, Qualities[0]);
            return Array.IndexOf(Qualities, stored) >= 0 ? stored : Qualities[0];
        }
    }

    public void Open()
    {
        if (panel == null) return;
        panel.SetActive(true);
        confirmPanel?.SetActive(false);
        musicSlider?.SetValueWithoutNotify(MusicVolume);
        effectsSlider?.SetValueWithoutNotify(EffectsVolume);
        ShowQuality();
        if (privacyButton != null) privacyButton.interactable = FindPrivacyControl() != null;
        shownMusic = shownEffects = float.NaN;
    }

    public void Close()
    {
        confirmPanel?.SetActive(false);
        panel?.SetActive(false);
        PlayerPrefs.Save();
    }

    public void SetQuality(string quality)
    {
        if (Array.IndexOf(Qualities, quality) < 0) return;
        PlayerPrefs.SetString(GraphicsQualityKey, quality);
        ShowQuality();
    }

    /// <summary>
    /// Opens the publisher's consent choice exactly as its own Privacy control does: by tapping it. The panel steps
    /// aside so the choice is seen.
    /// </summary>
    public void OpenPrivacy()
    {
        var control = FindPrivacyControl();
        if (control == null || !control.IsInteractable()) return;
        Close();
        control.onClick.Invoke();
    }

    public void AskReset() => confirmPanel?.SetActive(true);

    public void CancelReset() => confirmPanel?.SetActive(false);

    /// <summary>
    /// The second step of the reset: the game's progress goes the way the cheats panel's reset takes it, and the game
    /// starts again from the first scene; the player's settings stay as they were, also past the reset's second wipe
    /// as the old scene closes.
    /// </summary>
    public void ConfirmReset()
    {
        if (!IsConfirmingReset) return;
        CheatsManager.ResetProgress(KeptSettings.Read().Write);
        Close();
    }

    /// <summary>
    /// The settings as stored (or not) before a reset, and the first-time guide's marks: a player who resets the
    /// progress still knows the controls, so the guide does not start over.
    /// </summary>
    private readonly record struct KeptSettings(float? Music, float? Effects, string? Quality, (string Key, int Value)[] GuideMarks)
    {
        public static KeptSettings Read() => new(
            PlayerPrefs.HasKey(MusicVolumeKey) ? MusicVolume : null,
            PlayerPrefs.HasKey(EffectsVolumeKey) ? EffectsVolume : null,
            PlayerPrefs.HasKey(GraphicsQualityKey) ? GraphicsQuality : null,
            FirstTimeGuide.StoredKeys().Where(PlayerPrefs.HasKey).Select(key => (key, PlayerPrefs.GetInt(key))).ToArray());

        public void Write()
        {
            if (Music is { } music) PlayerPrefs.SetFloat(MusicVolumeKey, music);
            if (Effects is { } effects) PlayerPrefs.SetFloat(EffectsVolumeKey, effects);
            if (Quality is { } quality) PlayerPrefs.SetString(GraphicsQualityKey, quality);
            foreach (var (key, value) in GuideMarks) PlayerPrefs.SetInt(key, value);
        }
    }

    private static void SetVolume(string key, float value) => PlayerPrefs.SetFloat(key, Math.Clamp(value, 0f, 1f));

    private void ShowQuality()
    {
        string quality = GraphicsQuality;
        for (int i = 0; i < qualityButtons.Length && i < Qualities.Length; i++)
            if (qualityButtons[i] != null && qualityButtons[i].image is { } image)
                image.color = Qualities[i] == quality ? selectedColor : unselectedColor;
    }

    // Text is rebuilt only when the shown figure changes, so an open panel allocates nothing per frame.
    private static void ShowPercent(Text? text, float volume, ref float shown)
    {
        if (text == null || volume == shown) return;
        shown = volume;
        text.text = MathF.Round(volume * 100f).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private Button? FindPrivacyControl()
    {
        var target = ObjectPath.Find(privacyControl);
        return target != null && target.gameObject.activeInHierarchy ? target.GetComponent<Button>() : null;
    }
}
