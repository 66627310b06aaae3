/*
 * Plays the consent flow from launch to level as a player would. The constructor builds a small
 * content folder inside a private data folder, Start sets the launch options and loads the consent
 * scene, and Tap turns an object path into a screen point for the input script. Tests then check
 * three things together: the popup on screen, the active scene index, and the stored consent file.
 * A fixture that stands for an earlier launch has to be stored before Start.
 */
using System.Numerics;
using Aftermath.Engine;
using LumoxSDK;
using Object = Aftermath.Engine.Object;

namespace Sdk.Tests.consent;

/// <summary>
/// The shipped consent scene and popup templates, driven by taps on the interface. The build is the real content
/// folder with its levels replaced by one empty level, so that only SDK kinds are needed.
/// </summary>
public sealed class ConsentSceneTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance, so stored answers and preferences do not carry over
    /// between tests.
    /// </summary>
    private readonly string dataPath = Path.Combine(Path.GetTempPath(), "aftermath-consent-scene", Guid.NewGuid().ToString("N"));
    private readonly string contentPath;
    private readonly MemoryLogSink log = new();
    private readonly HeadlessHost host;
    private readonly InputScript input;

    public ConsentSceneTests()
    {
        // An upright screen is the starting shape; tests of other shapes change the size before or
        // after Start.
        host = new HeadlessHost(new WorldOptions { Log = log, DataPath = dataPath, ScreenWidth = 720, ScreenHeight = 1280 });
        contentPath = Path.Combine(dataPath, "content");
        Directory.CreateDirectory(Path.Combine(contentPath, "scenes"));
        // These two files keep their place relative to the content root, because the content is
        // looked up by those paths.
        foreach (var file in new[] { "scenes/consent.json", "LumoIDHolder.json" })
            File.Copy(Path.Combine(ContentStore.DefaultRoot, file), Path.Combine(contentPath, file));
        CopyFolder(Path.Combine(ContentStore.DefaultRoot, "UserConsent"), Path.Combine(contentPath, "UserConsent"));
        CopyFolder(Path.Combine(ContentStore.DefaultRoot, "sprites", "UserConsent"), Path.Combine(contentPath, "sprites", "UserConsent"));
        File.WriteAllText(Path.Combine(contentPath, "scenes", "level.json"), "{ \"objects\": [] }");
        // The order gives the build indexes that the tests check: consent is 0 and level is 1.
        File.WriteAllText(Path.Combine(contentPath, "build.json"), "{ \"scenes\": [\"consent\", \"level\"] }");
        // Content has to be attached before Start, which loads a scene by index.
        ContentStore.Attach(host.World, contentPath);
        input = new InputScript(host);
    }

    /// <summary>
    /// The host goes first, so the world is down before its data folder is deleted. One test has
    /// already disposed the host by then, so this can be a second call.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(dataPath)) Directory.Delete(dataPath, recursive: true);
    }

    /// <summary>
    /// Rebuilds the tree from relative paths and creates folders as they come up. File.Copy without
    /// overwrite throws if a target is already there, so the destination must be new.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private string ConsentPath => Path.Combine(dataPath, ".LumoxSDK", ConsentFileManager.file_name);

    private SerializableConsentData ConsentFile() => ConsentRecordReader.Read(File.ReadAllBytes(ConsentPath));

    /// <summary>
    /// The copy fails if a consent file already exists, so use it once and before Start.
    /// </summary>
    private void StoreConsentFixture(string name)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ConsentPath)!);
        File.Copy(ConsentRecordFormatTests.FixturePath(name), ConsentPath);
    }

    /// <summary>
    /// Works only while the consent scene's Splash object is there; a missing parent or child
    /// throws here instead of giving a false result.
    /// </summary>
    private static GameObject Loading => GameObject.Find("Splash")!.transform.Find("Loading")!.gameObject;

    /// <summary>
    /// Ends with a slash so that a module key and a control can be appended, as in
    /// "Analytics/Name".
    /// </summary>
    private const string OptOutRows = "GDPROptOutCanvas(Clone)/Panel/Modules/";

    /// <summary>Taps the Privacy control and returns the opt-out popup once its rows are laid out.</summary>
    private GDPROptOutPopup OpenPrivacy()
    {
        Tap("LumoxSDK/PrivacyCanvas/Privacy");
        host.Step(2);
        return Assert.Single(Object.FindObjectsOfType<GDPROptOutPopup>());
    }

    /// <summary>
    /// Pairs the object name, which is the module key, with the label the player sees and the
    /// switch as 0 or 1, in the order of sliderList.
    /// </summary>
    private static (string Name, string Text, float Value)[] Rows(GDPROptOutPopup popup)
        => popup.sliderList.Select(r => (r.Value.gameObject.name, r.Value.moduleName!.text, r.Value.GetSliderValue())).ToArray();

    /// <summary>
    /// Compares the whole record. The values are given in the key order Analytics,
    /// AdsMediationModule, Acquisition.
    /// </summary>
    private void AssertFile(string law, string status, bool[] values)
    {
        var file = ConsentFile();
        Assert.Equal((law, status), (file.applicableLaw, file.consentStatus));
        Assert.Equal(["Analytics", "AdsMediationModule", "Acquisition"], file.keys);
        Assert.Equal(values, file.values);
    }

    /// <summary>
    /// The options are placed in the world before scene 0 loads, because the SDK starts with that
    /// scene. An argument left out stays null, so nothing is forced. The three frames let the popup
    /// appear or the level load.
    /// </summary>
    private void Start(bool? forceGrantConsent = null, LawBehaviour? forcedLaw = null)
    {
        host.World.GetService(_ => new SdkLaunchOptions { forceGrantConsent = forceGrantConsent, forcedLaw = forcedLaw });
        host.LoadScene(0);
        host.Step(3);
    }

    /// <summary>
    /// Splits at the first slash: "LumoxSDK/PrivacyCanvas/Privacy" finds the root LumoxSDK, then
    /// the child PrivacyCanvas/Privacy. A path needs at least one slash, because without one the
    /// root would be searched for a child of its own name. A missing object or component makes the
    /// caller fail at once.
    /// </summary>
    private static T Find<T>(string path) where T : Component
        => GameObject.Find(path.Split('/')[0])!.transform.Find(path[(path.IndexOf('/') + 1)..])!.GetComponent<T>()!;

    /// <summary>
    /// Aims at the centre of the control's current screen rectangle, worked out anew for each tap,
    /// so a handle that has moved is hit where it now is.
    /// </summary>
    private void Tap(string path) => input.Tap(Find<RectTransform>(path).GetScreenRect().center);

    /// <summary>Empty levels past the listed scenes, as the game's generated towns come after its shipped ones.</summary>
    private sealed class EmptyLevels : ISceneGenerator
    {
        public string SceneName(int buildIndex) => "Generated" + buildIndex;
        /// <summary>
        /// The prefix has nine letters, so "Generated6" leaves "6" and gives 6. Other names give
        /// -1, meaning not generated.
        /// </summary>
        public int BuildIndexOf(string sceneName) => sceneName.StartsWith("Generated", StringComparison.Ordinal) ? int.Parse(sceneName[9..]) : -1;
        public string SceneText(int buildIndex) => "{ \"objects\": [] }";
    }

    [Fact]
    public void AStoredSceneAfterTheListedOnesIsLoadedWhenTheBuildGeneratesThem()
    {
        ((ContentStore)host.World.Content!).Generator = new EmptyLevels();
        // PlayerPrefs is static, so this test's world has to be the current one before the
        // preference is set.
        host.World.MakeCurrent();
        // The build lists only indexes 0 and 1, so 6 can be reached through the generator alone.
        PlayerPrefs.SetInt("current_scene", 6);
        Start(forceGrantConsent: true);

        Assert.Equal(6, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal("Generated6", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void TheShippedSceneAsksANewPlayerUnderTheGdprWithoutALoadingLineOrAWarning()
    {
        // With no options forced, the shipped settings decide, and they lead to the GDPR popup.
        Start();

        var popup = Assert.Single(Object.FindObjectsOfType<GDPRConsentPopup>());
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.False(Loading.activeSelf);
        // Nothing is stored while the question is open; the file appears once the answer is
        // validated.
        Assert.False(File.Exists(ConsentPath));
        Assert.DoesNotContain(log.Lines, l => l.Type != LogType.Log);
        Assert.False(LumoxSDKCore.Instance!.forceGrantConsent);

        // Sets the sliders directly, as the taps on the rows have their own test; Validate still
        // goes through the interface.
        popup.confirmSlider!.value = 1f;
        popup.consentSlider!.value = 1f;
        Tap("GDPRCanvas(Clone)/Panel/Validate");
        host.Step(2);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        AssertFile("GDPR", "OPTIN", [true, true, true]);
    }

    [Fact]
    public void ForcedFullConsentGoesStraightToTheStoredLevelAndStoresIt()
    {
        Start(forceGrantConsent: true);

        // No level was stored beforehand, so the player lands on the first scene after the consent
        // scene.
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Empty(Object.FindObjectsOfType<ConsentLawPopup>());
        var file = ConsentFile();
        // Granting everything without a question is recorded under NONE, with OPTIN and each
        // module on.
        Assert.Equal("NONE", file.applicableLaw);
        Assert.Equal("OPTIN", file.consentStatus);
        Assert.Equal(["Analytics", "AdsMediationModule", "Acquisition"], file.keys);
        Assert.Equal([true, true, true], file.values);
        Assert.NotNull(LumoxSDKCore.Instance);
    }

    [Fact]
    public void GdprPopupValidatesOnlyWithBothAgreementsThenTheOptOutPopupReportsOptOut()
    {
        Start(forceGrantConsent: false, forcedLaw: LawBehaviour.GDPR);
        var popup = Assert.Single(Object.FindObjectsOfType<GDPRConsentPopup>());
        var validate = popup.validateBtn!;
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.False(validate.interactable);
        Assert.Equal(GDPRConsentPopup.DisabledButtonImage, validate.image!.sprite!.name);
        // The body already asks for both points: the red warning waits until Continue is refused.
        host.Step(2);
        Assert.Equal(0f, popup.warningText!.color.a);

        // The button is not interactable yet, but the tap must still be noticed: the popup stays
        // and the warning turns from fully transparent to opaque.
        Tap("GDPRCanvas(Clone)/Panel/Validate");
        // An engine object converts to false once it is destroyed, so this checks that the popup
        // is still alive.
        Assert.True(popup);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1f, popup.warningText.color.a);

        var opened = new List<string>();
        // Collects the addresses instead of opening a browser.
        host.World.UrlOpener = opened.Add;
        Tap("GDPRCanvas(Clone)/Panel/PrivacyLink");
        Assert.Equal(["https://privacy.aftermath-game.example/en/privacy_policy"], opened);
        // An address with another scheme must not reach the opener, so the list still holds one
        // entry after the second call.
        popup.privacyPolicyHost = "javascript:alert(1)";
        popup.OpenPrivacyLink();
        Assert.Single(opened);

        // A row flips from its label as well as from its switch.
        Tap("GDPRCanvas(Clone)/Panel/ConfirmRow/Label");
        Assert.Equal(1f, popup.confirmSlider!.value);
        Assert.Equal(1f, popup.confirmSliderFill!.fillAmount);
        // One agreement out of two is not enough, and the warning from the refused tap stays until
        // both are given.
        Assert.False(validate.interactable);
        Assert.Equal(1f, popup.warningText!.color.a);

        Tap("GDPRCanvas(Clone)/Panel/ConsentRow/Switch/HandleArea/Handle");
        Assert.True(validate.interactable);
        Assert.Equal(0f, popup.warningText.color.a);
        Assert.Equal(GDPRConsentPopup.EnabledButtonImage, validate.image!.sprite!.name);

        // Taking one agreement back must disable the button again, which shows that the state
        // follows the switches both ways.
        Tap("GDPRCanvas(Clone)/Panel/ConfirmRow/Toggle");
        Assert.False(validate.interactable);
        Assert.Equal(0f, popup.confirmSliderFill.fillAmount);
        Assert.Equal(GDPRConsentPopup.DisabledButtonImage, validate.image!.sprite!.name);
        // Switched on again, since the next tap on Validate needs both agreements.
        Tap("GDPRCanvas(Clone)/Panel/ConfirmRow/Toggle");

        Tap("GDPRCanvas(Clone)/Panel/Validate");
        host.Step(2);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        var file = ConsentFile();
        Assert.Equal(("GDPR", "OPTIN"), (file.applicableLaw, file.consentStatus));
        Assert.Equal([true, true, true], file.values);

        // The Privacy control reopens the choice in the level.
        Tap("LumoxSDK/PrivacyCanvas/Privacy");
        var optOut = Assert.Single(Object.FindObjectsOfType<GDPROptOutPopup>());
        // The rows are ready one frame after the popup opens.
        host.Step();
        Assert.Equal(["Analytics", "AdsMediationModule", "Acquisition"], optOut.sliderList.Keys);
        Assert.All(optOut.sliderList.Values, row => Assert.Equal(1f, row.GetSliderValue()));
        optOut.sliderList["AdsMediationModule"].SetSliderValue(false);
        Tap("GDPROptOutCanvas(Clone)/Panel/Validate");

        // Read straight after the tap with no frame in between, so the opt-out popup has to write
        // the file while it handles the tap.
        file = ConsentFile();
        Assert.Equal(("GDPR", "OPTOUT"), (file.applicableLaw, file.consentStatus));
        Assert.Equal([true, false, true], file.values);
        Assert.Empty(Object.FindObjectsOfType<GDPROptOutPopup>());
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);

        // Saving with every switch on still reports an opt-out.
        Tap("LumoxSDK/PrivacyCanvas/Privacy");
        host.Step();
        // Switches back on the one module that was off, so all three values are true while the
        // status must stay OPTOUT.
        Assert.Single(Object.FindObjectsOfType<GDPROptOutPopup>()).sliderList["AdsMediationModule"].SetSliderValue(true);
        Tap("GDPROptOutCanvas(Clone)/Panel/Validate");
        file = ConsentFile();
        Assert.Equal(("GDPR", "OPTOUT"), (file.applicableLaw, file.consentStatus));
        Assert.Equal([true, true, true], file.values);
    }

    [Fact]
    public void CcpaToggleTappedOffAndOnAgainThenValidatedConsentsEveryModule()
    {
        Start(forceGrantConsent: false, forcedLaw: LawBehaviour.CCPA);
        var popup = Assert.Single(Object.FindObjectsOfType<CCPAConsentPopup>());
        Assert.False(Loading.activeSelf);

        // The knob sits at the right end when the toggle is on: a tap on it flips the toggle.
        Tap("CCPACanvas(Clone)/Panel/ShareRow/Switch/HandleArea/Handle");
        Assert.Equal(0f, popup.consentToggle!.value);
        // The single CCPA toggle stands for all modules, so turning it off clears each of them.
        Assert.All(popup.moduleConsents.Values, Assert.False);
        // The handle has moved to the other end, and Tap looks up its new position, so the same
        // path works again.
        Tap("CCPACanvas(Clone)/Panel/ShareRow/Switch/HandleArea/Handle");
        Assert.Equal(1f, popup.consentToggle.value);
        Tap("CCPACanvas(Clone)/Panel/Validate");
        host.Step(2);

        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        AssertFile("CCPA", "OPTIN", [true, true, true]);
        // The answer must reach the running modules as well as the file.
        Assert.All(LumoxSDKCore.Instance!.userConsentFeature!.modulesList!.Values, m => Assert.True(m.ConsentStatut));
    }

    [Fact]
    public void OnALaterLaunchThePrivacyControlOpensRowsFromTheStoredConsentAndUntouchedTheyChangeNothing()
    {
        // This record has Analytics off, AdsMediationModule on and Acquisition off, which the rows
        // must show.
        StoreConsentFixture("gdpr-optout.save");
        Start();
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Null(LumoxSDKCore.Instance!.userConsentFeature!.applicableLaw); // the law is known from the file only

        var popup = OpenPrivacy();
        // The first text is the module key and the second is the display label, so
        // "AdsMediationModule" reads "Ads" on screen.
        Assert.Equal([("Analytics", "Analytics", 0f), ("AdsMediationModule", "Ads", 1f), ("Acquisition", "Install attribution", 0f)], Rows(popup));
        Tap("GDPROptOutCanvas(Clone)/Panel/Validate");
        AssertFile("GDPR", "OPTOUT", [false, true, false]);

        // A tap on a row's knob flips it, on either side, and so does a tap on its name.
        popup = OpenPrivacy();
        Tap(OptOutRows + "Analytics/Switch/HandleArea/Handle");
        Tap(OptOutRows + "AdsMediationModule/Switch/HandleArea/Handle");
        // From 0, 1, 0 the taps on the first two knobs give 1, 0, 0.
        Assert.Equal([1f, 0f, 0f], Rows(popup).Select(r => r.Value));
        Tap(OptOutRows + "Acquisition/Name");
        Tap(OptOutRows + "Analytics/Name");
        // Tapping the names turns Acquisition on and Analytics off again, so 1, 0, 0 becomes 0, 0,
        // 1.
        Assert.Equal([0f, 0f, 1f], Rows(popup).Select(r => r.Value));
        Tap("GDPROptOutCanvas(Clone)/Panel/Validate");
        AssertFile("GDPR", "OPTOUT", [false, false, true]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClosingTheOptOutPopupWithItsLinkOrEscStoresNothing(bool escape)
    {
        StoreConsentFixture("gdpr-optout.save");
        Start();
        // Taken before the popup opens, so that even a rewrite with other bytes would be noticed.
        var stored = File.ReadAllBytes(ConsentPath);
        var modules = LumoxSDKCore.Instance!.userConsentFeature!.modulesList!;
        // ToArray fixes the values now; a lazy query would read the modules again at the
        // comparison and match whatever they hold then.
        var before = modules.Values.Select(m => m.ConsentStatut).ToArray();

        var popup = OpenPrivacy();
        // Two rows are flipped first, so that closing has something to throw away.
        Tap(OptOutRows + "Analytics/Name");
        Tap(OptOutRows + "AdsMediationModule/Name");
        if (escape)
        {
            // The key is held across one frame so that the popup can see it during its update.
            input.HoldKey(KeyCode.Escape);
            host.Step();
            input.ReleaseKey(KeyCode.Escape);
        }
        else Tap("GDPROptOutCanvas(Clone)/Panel/Close");
        host.Step(2);

        Assert.False(popup);
        Assert.Equal(0, ConsentLawPopup.OpenCount);
        Assert.Equal(stored, File.ReadAllBytes(ConsentPath));
        Assert.Equal(before, modules.Values.Select(m => m.ConsentStatut));
        // Opening again must show the stored values, not the flipped rows of the closed popup.
        Assert.Equal([("Analytics", "Analytics", 0f), ("AdsMediationModule", "Ads", 1f), ("Acquisition", "Install attribution", 0f)], Rows(OpenPrivacy()));
    }

    [Fact]
    public void AWindowTurnedWhileThePopupWaitsRefitsItInTheNextFrame()
    {
        Start();
        // Looked up once and used for both shapes, so the same popup has to be refitted rather
        // than replaced.
        var panel = Find<RectTransform>("GDPRCanvas(Clone)/Panel");
        Rect RectOf(string path) => Find<RectTransform>(path).GetScreenRect();

        (host.World.ScreenWidth, host.World.ScreenHeight) = (1280, 720);
        host.Step();
        Assert.True(Inside(RectOf("GDPRCanvas(Clone)/Panel/Validate"), new Rect(0, 0, 1280, 720)));
        // The panel is drawn for an upright screen, so on the wide one it has to shrink to fit.
        Assert.True(panel.transform.localScale.X < 1f);

        (host.World.ScreenWidth, host.World.ScreenHeight) = (720, 1280);
        host.Step();
        // Exactly one again after turning back: the scale is not allowed to build up from one
        // refit to the next.
        Assert.Equal(Vector3.One, panel.transform.localScale);
    }

    /// <summary>
    /// Allows half a pixel on each side for rounding: a left edge at -0.4 passes against 0, and one
    /// at -0.6 does not.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) => inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f
        && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

    /// <summary>
    /// Every popup shows all of its controls on screens of either shape, upright as drawn, and is answered by taps
    /// where it is drawn. The splash behind them keeps its lines on screen too.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, "GDPR")]
    [InlineData(1280, 720, "GDPR")]
    [InlineData(1920, 1080, "GDPR")]
    [InlineData(720, 1280, "CCPA")]
    [InlineData(1280, 720, "CCPA")]
    [InlineData(720, 1280, "OptOut")]
    [InlineData(1280, 720, "OptOut")]
    [InlineData(2400, 600, "OptOut")]
    public void EveryPopupFitsTheScreenAndIsAnsweredByTaps(int width, int height, string popup)
    {
        (host.World.ScreenWidth, host.World.ScreenHeight) = (width, height);
        var screen = new Rect(0, 0, width, height);
        Rect RectOf(string path) => Find<RectTransform>(path).GetScreenRect();
        // GDPR needs no forcing, CCPA is forced by law, and the opt-out popup needs a player who
        // is already in the level, so everything is granted.
        if (popup == "GDPR") Start();
        else if (popup == "CCPA") Start(forceGrantConsent: false, forcedLaw: LawBehaviour.CCPA);
        else Start(forceGrantConsent: true);

        // The splash lines belong to the consent scene. The opt-out case has left it by now, so
        // there only the Privacy control is checked.
        var lines = popup == "OptOut" ? ["LumoxSDK/PrivacyCanvas/Privacy"] : new[] { "Splash/Title", "Splash/Subtitle", "Splash/Loading", "LumoxSDK/PrivacyCanvas/Privacy" };
        foreach (var line in lines)
            Assert.True(Inside(RectOf(line), screen), $"{line} on screen at {width}x{height}");
        if (popup == "OptOut") OpenPrivacy();
        // Templates are instantiated, hence the "(Clone)" in the name: "GDPR" gives
        // "GDPRCanvas(Clone)".
        string canvas = popup == "OptOut" ? "GDPROptOutCanvas(Clone)" : popup + "Canvas(Clone)";
        // Paths relative to the panel; each of them must lie inside it.
        string[] controls = popup switch
        {
            "GDPR" => ["Header/Title", "Body", "ConfirmRow", "ConsentRow", "Warning", "Validate", "PrivacyLink"],
            "CCPA" => ["Header/Title", "Body", "ShareRow", "Validate"],
            _ => ["Header/Title", "Body", "Modules/Analytics", "Modules/AdsMediationModule", "Modules/Acquisition", "Validate", "Close"],
        };
        // On wide screens the height check below asks for at least nine tenths of the screen: at
        // 2400x600 the panel must be between 540 and 600 high.
        var panel = Find<RectTransform>(canvas + "/Panel");
        Assert.True(Inside(panel.GetScreenRect(), screen), $"{popup} panel on screen at {width}x{height}");
        foreach (var control in controls)
            Assert.True(Inside(RectOf($"{canvas}/Panel/{control}"), panel.GetScreenRect()), $"{popup} {control} inside the panel at {width}x{height}");
        // Upright the popups look as drawn; turned they shrink to the height, not further.
        if (height > width) Assert.Equal(Vector3.One, panel.transform.localScale);
        else Assert.InRange(panel.GetScreenRect().height, height * 0.9f, height);

        // Only this popup refuses Validate until both agreements are given; the other two can be
        // left at once.
        if (popup == "GDPR")
        {
            Tap(canvas + "/Panel/ConfirmRow/Label");
            Tap(canvas + "/Panel/ConsentRow/Label");
        }
        Tap($"{canvas}/Panel/{(popup == "OptOut" ? "Close" : "Validate")}");
        host.Step(2);
        Assert.Equal(0, ConsentLawPopup.OpenCount);
        // The GDPR and CCPA answers move on to the level, while closing the opt-out popup stays in
        // it, so all cases end at index 1.
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void APlayerUnderNoLawWithdrawsThroughThePrivacyControlAndTheWithdrawalHolds()
    {
        Start(forceGrantConsent: true);
        var core = LumoxSDKCore.Instance!;
        // Waits for the platform SDK to be initialized, so that the event sent next is recorded
        // and the count of 1 is a sound starting point.
        Assert.True(host.RunUntil(() => LumoxSDK.Platform.FacebookPlatformSdk.Current.IsInitialized, 600));
        // Counts afresh from the recorder on each call, so the number before and after the
        // withdrawal can be compared.
        int SentEvents() => LumoxSDK.Platform.FacebookPlatformSdk.Current.Recorder.Lines.Count(l => l.Contains("\"app_event\""));
        core.AnalyticsTrackEvent("before_withdrawal");
        Assert.Equal(1, SentEvents());
        // Drops the startup lines, so the later check for warnings covers just the withdrawal.
        log.Clear();

        var popup = OpenPrivacy();
        Assert.Equal(["Analytics", "Ads", "Install attribution"], Rows(popup).Select(r => r.Text));
        Tap(OptOutRows + "Analytics/Switch/HandleArea/Handle");
        Tap("GDPROptOutCanvas(Clone)/Panel/Validate");
        host.Step(2);

        // Under no law, too, the opt-out popup stores OPTOUT, and the law stays NONE.
        AssertFile("NONE", "OPTOUT", [false, true, true]);
        Assert.DoesNotContain(log.Lines, l => l.Type != LogType.Log);
        core.AnalyticsTrackEvent("after_withdrawal");
        // Still 1: with Analytics off, the second event must not be sent.
        Assert.Equal(1, SentEvents());

        // The next launch keeps the answer instead of granting everything again.
        host.Dispose();
        // The second host shares just the data and content folders, so whatever it knows of the
        // withdrawal comes from disk. It is disposed at the end of the method, before Dispose
        // deletes those folders.
        using var next = new HeadlessHost(new WorldOptions { Log = new MemoryLogSink(), DataPath = dataPath, RethrowHookExceptions = true });
        ContentStore.Attach(next.World, contentPath);
        // Full consent is forced again on purpose: the stored answer has to win over it, in the
        // file and in the modules.
        next.World.GetService(_ => new SdkLaunchOptions { forceGrantConsent = true });
        next.LoadScene(0);
        next.Step(3);
        AssertFile("NONE", "OPTOUT", [false, true, true]);
        Assert.Equal([false, true, true], LumoxSDKCore.Instance!.userConsentFeature!.modulesList!.Values.Select(m => m.ConsentStatut));
    }

    [Fact]
    public void CcpaUserWithoutAnAnswerGetsTheCcpaPopup()
    {
        Start(forceGrantConsent: false, forcedLaw: LawBehaviour.CCPA);
        var popup = Assert.Single(Object.FindObjectsOfType<CCPAConsentPopup>());
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);

        // Turns the shared toggle off before the first answer, so the refusal itself is what gets
        // stored.
        popup.consentToggle!.value = 0f;
        Tap("CCPACanvas(Clone)/Panel/Validate");
        host.Step(2);

        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        var file = ConsentFile();
        // The status is OPTIN even with everything refused: the choice itself is held by the three
        // false values.
        Assert.Equal(("CCPA", "OPTIN"), (file.applicableLaw, file.consentStatus));
        Assert.Equal([false, false, false], file.values);
    }

    /// <summary>
    /// Both rows fit the reference height times the reference width over the panel width: 2000 *
    /// 1125 / 900 = 2500, while a panel of the full 1125 keeps 2000.
    /// </summary>
    [Theory]
    [InlineData(900f, 2500f)]
    [InlineData(1125f, 2000f)]
    public void NarrowPanelsRaiseTheReferenceHeight(float width, float expectedHeight)
    {
        var template = Resources.Load<GameObject>(GDPRConsentLaw.ConsentTemplate)!;
        // Works on a copy, so the loaded template keeps its own sizes.
        var copy = Object.Instantiate(template);
        var popup = copy.GetComponent<GDPRConsentPopup>()!;
        popup.popupTransform!.sizeDelta = new Vector2(width, 1480f);
        popup.canvasScaler!.referenceResolution = new Vector2(1125f, 2000f);
        // Called after the panel width and the reference resolution are set, as the result depends
        // on both.
        popup.SetPopupScaling();
        Assert.Equal(new Vector2(1125f, expectedHeight), popup.canvasScaler.referenceResolution);
        // Scaling must not leave the popup switched off.
        Assert.True(copy.activeSelf);
    }
}
