/*
 * Runs the consent flow in a ConsentRig and compares three results: how often the protocol was
 * told of acceptance, the value each module holds, and the record on disk. The cases cover the
 * sources of a decision: a stored record, an earlier agreement, a full grant, a forced law, a
 * geolocation answer and the fallback law. Files and PlayerPrefs are prepared before rig.Init,
 * which starts the flow. Flows that need the network are then stepped with RunUntil until the
 * awaited state appears, because the answer comes from a local server on another thread.
 */
using Aftermath.Engine;
using LumoxSDK;
using LumoxSDK.IPGeolocation;

namespace Sdk.Tests.consent;

public class UserConsentFeatureTests
{
    private static readonly bool[] AllTrue = [true, true, true];
    private static readonly bool[] AllFalse = [false, false, false];

    /// <summary>
    /// Reads the record back from disk, so it checks what the next launch would load rather than
    /// the feature's memory. Keys and values are parallel lists, both compared in the order of
    /// ConsentRig.ModuleNames.
    /// </summary>
    private static void AssertFile(ConsentRig rig, string law, string status, bool[] values)
    {
        var file = rig.ReadFile();
        Assert.Equal(law, file.applicableLaw);
        Assert.Equal(status, file.consentStatus);
        Assert.Equal(ConsentRig.ModuleNames, file.keys);
        Assert.Equal(values, file.values);
    }

    private static void AssertModules(ConsentRig rig, bool[] values)
        => Assert.Equal(values, rig.Modules.Select(m => m.ConsentStatut));

    [Fact]
    public void FirstLaunchWithFullConsentSettlesAtOnce()
    {
        using var rig = new ConsentRig();
        rig.Init();

        Assert.Equal(1, rig.Protocol.Accepted);
        // The request is a component on the root object, so its absence shows that geolocation did
        // not start.
        Assert.Null(rig.Root.GetComponent<IPGeolocationRequest>());
        AssertModules(rig, AllTrue);
        AssertFile(rig, "NONE", "OPTIN", AllTrue);
        // A first launch has nothing wrong: the missing file and the protocol's later arrival are no warnings.
        Assert.Contains(rig.Sdk.Log.Lines, l => l.Type == LogType.Log && l.Message.Contains("does not exist"));
        Assert.DoesNotContain(rig.Sdk.Log.Lines, l => l.Type != LogType.Log);
    }

    /// <summary>
    /// The earlier agreement outranks both the missing full grant and the forced GDPR law, and the
    /// record names NONE with OPTIN, not GDPR.
    /// </summary>
    [Fact]
    public void EarlierGdprAgreementGrantsFullConsentWhateverTheConfiguration()
    {
        using var rig = new ConsentRig();
        PlayerPrefs.SetInt("sdkbundle_gdpr_agreement", 1);
        rig.Init(grantFullConsent: false, law: LawBehaviour.GDPR);

        Assert.Equal(1, rig.Protocol.Accepted);
        AssertFile(rig, "NONE", "OPTIN", AllTrue);
    }

    [Theory]
    [InlineData("none-optin.save", "NONE", "OPTIN", new[] { true, true, true })]
    [InlineData("gdpr-optout.save", "GDPR", "OPTOUT", new[] { false, true, false })]
    public void StoredAnswerIsKeptWithoutGeolocationOrPopup(string fixture, string law, string status, bool[] values)
    {
        using var rig = new ConsentRig();
        rig.StoreFixture(fixture);
        // An address is configured on purpose: without one, no request would be made anyway and
        // the test would not show that the stored answer prevents it.
        rig.Init(grantFullConsent: false, geolocationUrl: "http://127.0.0.1:9");

        Assert.Equal(1, rig.Protocol.Accepted);
        Assert.Null(rig.Root.GetComponent<IPGeolocationRequest>());
        AssertModules(rig, values);
        AssertFile(rig, law, status, values);
    }

    [Fact]
    public void StoredAnswerCountsWhenTheProtocolArrivesBeforeTheFeaturesFirstFrame()
    {
        using var rig = new ConsentRig();
        rig.StoreFixture("gdpr-optout.save");
        rig.Feature.InitModuleList(rig.Modules, true, LawBehaviour.DEFAULT);
        // The protocol is set before the first Step, so the feature has not yet run a frame; the
        // stored opt-out must still win over the full grant passed as true.
        rig.Feature.SetProtocol(rig.Protocol);
        rig.Sdk.Host.Step();

        Assert.Equal(1, rig.Protocol.Accepted);
        AssertModules(rig, [false, true, false]);
        AssertFile(rig, "GDPR", "OPTOUT", [false, true, false]);
    }

    /// <summary>
    /// Stored values are matched by module name, not position. Analytics keeps true and Acquisition
    /// keeps false, OldNetwork disappears, and AdsMediationModule, absent from the record, gets its
    /// initial false. Matching by position would have handed it OldNetwork's true.
    /// </summary>
    [Fact]
    public void StoredModulesThatAreGoneAreDroppedAndNewModulesKeepTheirInitialValue()
    {
        using var rig = new ConsentRig();
        var stored = new SerializableConsentData { applicableLaw = "GDPR", consentStatus = "OPTOUT" };
        stored.keys.AddRange(["Analytics", "OldNetwork", "Acquisition"]);
        stored.values.AddRange([true, true, false]);
        rig.StoreFile(ConsentRecordWriter.Write(stored, "Lib"));
        rig.Init(grantFullConsent: false);

        var file = rig.ReadFile();
        Assert.Equal(["Analytics", "AdsMediationModule", "Acquisition"], file.keys);
        Assert.Equal([true, false, false], file.values);
        AssertModules(rig, [true, false, false]);
    }

    [Fact]
    public void ModuleEntriesOfDifferentLengthsAreIgnoredButLawAndStatusCount()
    {
        using var rig = new ConsentRig();
        var stored = new SerializableConsentData { applicableLaw = "GDPR", consentStatus = "OPTOUT" };
        stored.keys.AddRange(["Analytics", "AdsMediationModule", "Acquisition"]);
        stored.values.AddRange([true, true, true]);
        var bytes = ConsentRecordWriter.Write(stored, "Lib");
        // Shorten the boolean list's _size from 3 to 2 (it follows the reference to its element array, 09 08 00 00 00).
        int at = ConsentRecordFormatTests.IndexOf(bytes, [9, 8, 0, 0, 0]) + 5;
        bytes[at] = 2;
        rig.StoreFile(bytes);
        rig.Init(grantFullConsent: false);

        // Three keys now face two values. Pairing the first two would give true, true, false, so
        // all false proves that no entry was used, while law and status were still taken.
        AssertFile(rig, "GDPR", "OPTOUT", AllFalse);
    }

    /// <summary>
    /// A readable record is applied as it stands, even with an empty or unknown law, an undecided
    /// status, or values that disagree with the status, such as OPTOUT with the third module true.
    /// None of these starts geolocation again.
    /// </summary>
    [Theory]
    [InlineData("", "OPTIN", new[] { true, false, true })]
    [InlineData("LGPD", "UNKNOWN", new[] { true, false, true })]
    [InlineData("LGPD", "OPTOUT", new[] { false, false, true })]
    public void OtherStoredSituationsStayAsStored(string law, string status, bool[] values)
    {
        using var rig = new ConsentRig();
        var stored = new SerializableConsentData { applicableLaw = law, consentStatus = status };
        stored.keys.AddRange(ConsentRig.ModuleNames);
        stored.values.AddRange(values);
        rig.StoreFile(ConsentRecordWriter.Write(stored, "Lib"));
        rig.Init(grantFullConsent: false, geolocationUrl: "http://127.0.0.1:9");

        Assert.Equal(1, rig.Protocol.Accepted);
        Assert.Null(rig.Root.GetComponent<IPGeolocationRequest>());
        AssertModules(rig, values);
        AssertFile(rig, law, status, values);
    }

    /// <summary>
    /// Four ways a record can be unreadable: no bytes, a valid file cut after 100 bytes, text in
    /// place of a record, and a well-formed record whose status is the number "1" instead of a
    /// name.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var good = File.ReadAllBytes(ConsentRecordFormatTests.FixturePath("gdpr-optout.save"));
        var badStatus = new SerializableConsentData { applicableLaw = "GDPR", consentStatus = "1" };
        return new()
        {
            { "empty", [] },
            { "truncated", good[..100] },
            { "hostile", System.Text.Encoding.UTF8.GetBytes("<script>alert(1)</script>") },
            { "status names no enumerator", ConsentRecordWriter.Write(badStatus, "Lib") },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileTakesTheMissingFilePathAndIsKeptAside(string why, byte[] bytes)
    {
        using var rig = new ConsentRig();
        rig.StoreFile(bytes);
        // The default Init grants full consent, so the result matches a first launch with no file.
        rig.Init();

        Assert.Contains(rig.Sdk.Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("can't be read"));
        // The damaged bytes are kept unchanged under a new name, which leaves the normal path free
        // for the new record.
        Assert.Equal(bytes, File.ReadAllBytes(rig.ConsentFile + ".damaged-1"));
        AssertFile(rig, "NONE", "OPTIN", AllTrue);
        // Uses the case name, which otherwise serves to label the case in the test results.
        Assert.True(why.Length > 0);
    }

    [Fact]
    public void ASecondDamagedFileIsKeptAsideBesideTheFirst()
    {
        using var rig = new ConsentRig();
        rig.StoreFile([1, 2, 3]);
        // Loading is what moves the damaged file aside, so the second StoreFile does not overwrite
        // it. The suffix counts up, and the first copy survives the second load.
        ConsentFileManager.LoadConsent(new ConsentData());
        rig.StoreFile([4, 5]);
        ConsentFileManager.LoadConsent(new ConsentData());

        Assert.Equal([1, 2, 3], File.ReadAllBytes(rig.ConsentFile + ".damaged-1"));
        Assert.Equal([4, 5], File.ReadAllBytes(rig.ConsentFile + ".damaged-2"));
        Assert.False(File.Exists(rig.ConsentFile));
    }

    [Theory]
    [InlineData(".LumoxSDK")]
    [InlineData(".LumoxSDK/user_consent.save/")]
    public void AConsentFileThatCannotBeWrittenDoesNotStopTheFlow(string blocked)
    {
        using var rig = new ConsentRig();
        // A file where the folder goes, or a folder where the file goes.
        string path = Path.Combine(rig.Sdk.DataPath, blocked);
        // The trailing slash picks the obstacle. With it, a folder takes the record's own name;
        // without it, a plain file takes the folder's name, and the data folder is created first
        // because WriteAllText does not create parents.
        if (blocked.EndsWith('/')) Directory.CreateDirectory(path);
        else File.WriteAllText(Directory.CreateDirectory(rig.Sdk.DataPath).FullName + "/" + blocked, "in the way");
        rig.Init();

        Assert.Equal(1, rig.Protocol.Accepted);
        AssertModules(rig, AllTrue);
        Assert.Contains(rig.Sdk.Log.Lines, l => l.Type == LogType.Error && l.Message.Contains("Can't save the consent file"));
        // A failed save must not leave its temporary file behind either.
        Assert.False(File.Exists(rig.ConsentFile + ".tmp"));
    }

    [Fact]
    public void ForcedGdprSkipsGeolocationAndWaitsForThePopup()
    {
        using var rig = new ConsentRig();
        rig.Init(grantFullConsent: false, law: LawBehaviour.GDPR, geolocationUrl: "http://127.0.0.1:9");
        // The extra frames give an unwanted request or acceptance time to show before the checks.
        rig.Sdk.Host.Step(5);

        Assert.Null(rig.Root.GetComponent<IPGeolocationRequest>());
        Assert.Equal(0, rig.Protocol.Accepted);
        Assert.Equal("GDPR", rig.Feature.userData.applicableLaw);
        Assert.IsType<GDPRConsentLaw>(rig.Feature.applicableLaw);
    }

    /// <summary>
    /// Names are matched without regard to letter case or surrounding spaces, and stored in upper
    /// case. NONE settles the flow with full consent; GDPR and CCPA leave it open, with status
    /// UNKNOWN and all modules false, until the player answers.
    /// </summary>
    [Theory]
    [InlineData("{\"law\":\"NONE\"}", "NONE", "OPTIN", true)]
    [InlineData("{\"law\":\"GDPR\",\"country\":\"FR\"}", "GDPR", "UNKNOWN", false)]
    [InlineData("{\"law\":\"CCPA\"}", "CCPA", "UNKNOWN", false)]
    [InlineData("{\"law\":\"gdpr\"}", "GDPR", "UNKNOWN", false)]
    [InlineData("{\"law\":\" None \"}", "NONE", "OPTIN", true)]
    public void GeolocationAnswerDecidesTheLaw(string body, string law, string status, bool settled)
    {
        using var server = GeolocationServer.Answering(body);
        using var rig = new ConsentRig();
        rig.Init(grantFullConsent: false, geolocationUrl: server.Url + "/ignored/path?q=1");

        // Either sign ends the wait, since GDPR and CCPA set a law without acceptance.
        Assert.True(rig.RunUntil(() => rig.Feature.userData.applicableLaw.Length > 0 || rig.Protocol.Accepted > 0));
        // The path and query of the configured address are dropped: "/ignored/path?q=1" becomes
        // "/iploc/".
        Assert.Equal(["GET /iploc/ HTTP/1.1"], server.RequestLines);
        Assert.Equal(law, rig.Feature.userData.applicableLaw);
        Assert.Equal(settled ? 1 : 0, rig.Protocol.Accepted);
        AssertFile(rig, law, status, law == "NONE" ? AllTrue : AllFalse);
        if (!settled) Assert.NotNull(rig.Feature.applicableLaw);
    }

    // Stored, an unknown law would give every module false for good and geolocation would never be asked again.
    [Theory]
    [InlineData("{\"law\":\"LGPD\"}", "'LGPD'")]
    [InlineData("{\"law\":\"\"}", "''")]
    [InlineData("{\"country\":\"FR\"}", "(none)")]
    [InlineData("{\"law\":\"GDPR\\u0007\\n[LumoLog - ERROR] forged\"}", "'GDPR\\u0007\\u000a[LumoLog - ERROR] forged'")]
    public void AnUnknownLawIsNotStoredAndTheNextLaunchAsksAgain(string body, string named)
    {
        using var server = GeolocationServer.Answering(body);
        using var rig = new ConsentRig();
        // The GDPR fallback is set to show that it does not apply here: the service did answer, so
        // the law stays empty and no popup is awaited.
        rig.Init(grantFullConsent: false, geolocationUrl: server.Url, fallback: LawBehaviour.GDPR);

        Assert.True(rig.RunUntil(() => rig.Protocol.Accepted > 0));
        Assert.Contains((LogType.Warning, "[LumoLog - WARNING] Geolocation named the law " + named + ", which is not a known law: this run goes on without consent and the next launch asks again"), rig.Sdk.Log.Lines);
        AssertModules(rig, AllFalse);
        AssertFile(rig, "", "UNKNOWN", AllFalse);

        using var nextLaunch = new ConsentRig();
        // Carries the saved record into a second rig with its own data folder, which stands for
        // the next launch.
        File.Copy(rig.ConsentFile, Path.Combine(Directory.CreateDirectory(Path.GetDirectoryName(nextLaunch.ConsentFile)!).FullName, ConsentFileManager.file_name));
        nextLaunch.Init(grantFullConsent: false, geolocationUrl: server.Url);
        // The first launch made one request, so a count of 2 proves that the stored empty law with
        // status UNKNOWN did not stop the second launch from asking.
        Assert.True(nextLaunch.RunUntil(() => server.RequestLines.Count == 2));
    }

    [Theory]
    [InlineData(LawBehaviour.DEFAULT)]
    [InlineData(LawBehaviour.GDPR)]
    public void WithoutAConfiguredAddressNoRequestIsMadeAndTheFallbackLawAsks(LawBehaviour fallback)
    {
        using var rig = new ConsentRig();
        rig.Init(grantFullConsent: false, fallback: fallback);

        Assert.Null(rig.Root.GetComponent<IPGeolocationRequest>());
        // A missing address is a configuration, not a failure, so neither the start message nor
        // the failure warning may appear.
        Assert.DoesNotContain("[LumoLog - INFOS] IP Geolocation request start...", rig.Sdk.Log.Messages);
        Assert.DoesNotContain("[LumoLog - WARNING] Can't get Geolocation from server", rig.Sdk.Log.Messages);
        if (fallback == LawBehaviour.GDPR)
        {
            Assert.Equal(0, rig.Protocol.Accepted);
            Assert.Equal("GDPR", rig.Feature.userData.applicableLaw);
            Assert.IsType<GDPRConsentLaw>(rig.Feature.applicableLaw);
            Assert.False(File.Exists(rig.ConsentFile)); // nothing is stored until the player has answered
        }
        else
        {
            Assert.Equal(1, rig.Protocol.Accepted);
            AssertFile(rig, "", "UNKNOWN", AllFalse);
        }
    }

    [Fact]
    public void AFailedRequestFallsBackToAskingUnderTheFallbackLaw()
    {
        // The body says NONE, which would settle the flow with full consent if it were read;
        // status 500 must make the request fail before that.
        using var server = GeolocationServer.Answering("{\"law\":\"NONE\"}", 500);
        using var rig = new ConsentRig();
        rig.Init(grantFullConsent: false, geolocationUrl: server.Url, fallback: LawBehaviour.GDPR);

        Assert.True(rig.RunUntil(() => rig.Feature.applicableLaw is not null));
        Assert.True(rig.Sdk.Logged("[LumoLog - WARNING] Can't get Geolocation from server"));
        Assert.IsType<GDPRConsentLaw>(rig.Feature.applicableLaw);
        Assert.Equal(0, rig.Protocol.Accepted);
    }

    /// <summary>
    /// Each case holds a function rather than a server, so a listener opens when its test runs and
    /// not while the cases are being listed. The last column is a piece of the expected error text.
    /// </summary>
    public static TheoryData<string, Func<GeolocationServer?>, string> GeolocationFailures() => new()
    {
        { "HTTP 500", () => GeolocationServer.Answering("{\"law\":\"GDPR\"}", 500), "HTTP/1.1 500" },
        { "not JSON", () => GeolocationServer.Answering("<html>GDPR</html>"), "not JSON" },
        { "JSON but not an object", () => GeolocationServer.Answering("[\"GDPR\"]"), "not an object" },
        { "law is not a string", () => GeolocationServer.Answering("{\"law\":1}"), "not a string" },
        { "body too large", () => GeolocationServer.Answering("{\"law\":\"GDPR\",\"pad\":\"" + new string('x', 5000) + "\"}"), "larger than" },
        { "never answers", GeolocationServer.Silent, "timeout" },
    };

    [Theory]
    [MemberData(nameof(GeolocationFailures))]
    public void GeolocationFailureGoesOnWithoutALaw(string why, Func<GeolocationServer?> start, string error)
    {
        using var server = start();
        using var rig = new ConsentRig();
        // The limit of 1 s keeps the case that never answers short; the others fail on the answer
        // itself.
        rig.Init(grantFullConsent: false, geolocationUrl: server?.Url ?? "", timeout: 1f);

        Assert.True(rig.RunUntil(() => rig.Protocol.Accepted > 0), why);
        Assert.True(rig.Sdk.Logged("[LumoLog - WARNING] Can't get Geolocation from server"));
        Assert.Contains(rig.Sdk.Log.Messages, m => m.StartsWith("[LumoLog - INFOS] IP Geolocation request failed: ", StringComparison.Ordinal) && m.Contains(error));
        Assert.Equal("", rig.Feature.userData.applicableLaw);
        AssertModules(rig, AllFalse);
        // With no fallback law given, a failure ends like an unknown law: the flow is accepted,
        // but nothing is granted and the status stays UNKNOWN.
        AssertFile(rig, "", "UNKNOWN", AllFalse);
    }

    [Fact]
    public void GrantedConsentPassesTheTrackingStepBeforeTheModules()
    {
        using var rig = new ConsentRig();
        // Marks the prompt as shown in an earlier run; the tracking step then writes
        // IDFA_POPUP_CLOSED, which it leaves unset otherwise.
        PlayerPrefs.SetInt("FIRST_IDFA_POPUP_DISPLAY", 1);
        rig.Init();

        var lines = rig.Sdk.Log.Messages.ToList();
        int tracking = lines.IndexOf("[LumoLog - INFOS] [IDFA Module] In UserConsentFeature, in AuthorizationReceived");
        int updated = lines.IndexOf("[LumoLog - INFOS] Module list did not changed");
        // IndexOf gives -1 for a missing line, which would pass the order check alone, so the
        // tracking line must be found first.
        Assert.True(tracking >= 0 && tracking < updated);
        Assert.Equal(1, PlayerPrefs.GetInt("IDFA_POPUP_CLOSED"));
        // Each module must be told exactly once, so a repeated update fails even with the same
        // value.
        Assert.All(rig.Modules, m => Assert.Equal([true], m.Updates));
    }

    [Fact]
    public void TrackingStepLeavesThePromptKeysAloneWhenThePromptWasNeverShown()
    {
        using var rig = new ConsentRig();
        rig.Init();
        Assert.False(PlayerPrefs.HasKey("IDFA_POPUP_CLOSED"));
    }

    [Fact]
    public void NoProtocolStillInformsTheModulesAndSaves()
    {
        using var rig = new ConsentRig();
        rig.Feature.InitModuleList(rig.Modules, true, LawBehaviour.DEFAULT);
        rig.Sdk.Host.Step();
        // Called without SetProtocol: a warning replaces the acceptance callback, but the modules
        // are still updated and the record is still written.
        rig.Feature.ProcessConsent();

        Assert.True(rig.Sdk.Logged("[LumoLog - WARNING] You need to use SetProtocol(ConsentLawProtocol protocol) to process consent"));
        AssertModules(rig, AllTrue);
        AssertFile(rig, "NONE", "OPTIN", AllTrue);
    }

}
