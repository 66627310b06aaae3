using Aftermath.Engine;
using LumoxSDK.IPGeolocation;
using LumoxSDK.LumoLoggingFeature;

namespace LumoxSDK.UserConsentFeature;

/// <summary>
/// Decides once per launch which law applies to the user, asks for consent where the law wants it, passes a granted
/// consent through the tracking-authorization step, tells every consent module its consent, stores the outcome in the
/// consent file and tells the protocol that consent is settled.
/// </summary>
public class UserConsentFeature : MonoBehaviour, IIDFAInternal
{
    public const string NoLaw = "NONE";
    private const string LawClassSuffix = "ConsentLaw";

    public ConsentData userData = new();
    public OrderedDictionary<string, ModuleWithConsent>? modulesList;
    public ConsentLaw? applicableLaw;
    public ConsentLawProtocol? protocol;
    public List<Type>? managedLaw;
    public OrderedDictionary<string, bool> savedModulesConsent = new();
    public ConsentData.Status savedStatus;

    /// <summary>Scheme and host of the geolocation service (set from the core's configuration); empty when there is none.</summary>
    public string geolocationUrl = "";

    /// <summary>Time limit of the geolocation request, in seconds.</summary>
    public float geolocationTimeoutSeconds = 10f;

    /// <summary>
    /// The law a player who has none yet is asked under when geolocation cannot tell (no service configured, or the
    /// request failed); DEFAULT goes on without a law, as when nothing can be asked.
    /// </summary>
    public LawBehaviour fallbackLaw = LawBehaviour.DEFAULT;

    private bool consentFileLoaded;

    /// <summary>Shows the per-module opt-out choice to players whose law has no popup of its own ("NONE", none, unknown).</summary>
    private ConsentLaw? lawlessOptOut;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        managedLaw = AttributeListFinder.GetAllDerivedTypes(AttributeListFinder.SdkModules, typeof(ConsentLaw));
    }

    protected override void Start()
    {
        LumoLog.Log("Start UserConsent = ManagedLaw is null ? " + (managedLaw is null ? "True" : "False"), LumoLogLevel.DEBUG);
        if (managedLaw is not null)
            foreach (var kind in managedLaw) LumoLog.Log("Variable Find with ConsentLaw Type = " + kind.Name, LumoLogLevel.DEBUG);
        EnsureConsentFileLoaded();
    }

    public void InitModuleList(IReadOnlyList<ModuleWithConsent?> templates, bool grantFullConsent, LawBehaviour lawForTest)
    {
        bool fullConsent = OldVersionChecker.WasGDPRCompliant() || grantFullConsent;
        if (fullConsent)
        {
            LumoLog.Log("UserConsentModule initialize with full Consent", LumoLogLevel.DEBUG);
            GrantFullConsent();
        }
        if (lawForTest == LawBehaviour.DEFAULT || userData.applicableLaw.Length != 0)
            LumoLog.Log("Law behaviour is DEFAULT or user already has law set", LumoLogLevel.DEBUG);
        else
            userData.applicableLaw = lawForTest.ToString();
        foreach (var module in templates)
        {
            if (!Presence.Of(module))
            {
                LumoLog.Log("Module is null", LumoLogLevel.DEBUG);
                continue;
            }
            if (string.IsNullOrEmpty(module!.Identifier) || (modulesList?.ContainsKey(module.Identifier) ?? false))
            {
                LumoLog.Log("Consent module " + module.GetType().FullName + " has no identifier of its own: it gets no consent", LumoLogLevel.ERROR);
                continue;
            }
            AddModule(module!);
            userData.modStatus[module!.Identifier] = fullConsent;
        }
        if (Presence.Of(protocol)) ProcessConsent();
        // The consent scene's protocol always registers after the core's creation: this is the normal order, no warning.
        else LumoLog.Log("Protocol not set yet. ProcessConsent will be called when SetProtocol is called", LumoLogLevel.INFOS);
    }

    public void SetProtocol(ConsentLawProtocol pProtocol)
    {
        protocol = pProtocol;
        ProcessConsent();
    }

    public void AddModule(ModuleWithConsent module)
    {
        modulesList ??= new OrderedDictionary<string, ModuleWithConsent>();
        modulesList[module.Identifier] = module;
    }

    public void ProcessConsent()
    {
        // The stored answer must count whichever before-first-frame step runs first: the protocol's or this feature's.
        EnsureConsentFileLoaded();
        if (userData.applicableLaw.Length == 0 && userData.consentStatus != ConsentData.Status.OPTIN)
        {
            if (string.IsNullOrWhiteSpace(geolocationUrl))
            {
                LumoLog.Log("No geolocation service is configured: the law can't be located", LumoLogLevel.INFOS);
                GoOnWithoutLocatedLaw();
                return;
            }
            var request = gameObject.AddComponent<IPGeolocationRequest>();
            request.serviceUrl = geolocationUrl;
            request.timeoutSeconds = geolocationTimeoutSeconds;
            request.GeolocateUser(OnGeolocationSucceeded, OnGeolocationFailed);
            return;
        }
        ManageConsentLaw();
    }

    private void OnGeolocationSucceeded(IPLocApplicableLaw law)
    {
        if (KnownLaw(law.law) is not { } name)
        {
            // Stored, an unknown name would give every module false for good and geolocation would never be asked again.
            LumoLog.Log("Geolocation named the law " + Quoted(law.law) + ", which is not a known law: this run goes on without consent and the next launch asks again", LumoLogLevel.WARNING);
            ManageConsentLaw();
            return;
        }
        LumoLog.Log("Law detected with Geolocation : " + name, LumoLogLevel.INFOS);
        userData.applicableLaw = name;
        ConsentFileManager.SaveConsent(userData);
        ManageConsentLaw();
    }

    private void OnGeolocationFailed(string error)
    {
        LumoLog.Log("Can't get Geolocation from server", LumoLogLevel.WARNING);
        GoOnWithoutLocatedLaw();
    }

    /// <summary>Without a located law the player is asked under the fallback law, when there is one.</summary>
    private void GoOnWithoutLocatedLaw()
    {
        if (fallbackLaw != LawBehaviour.DEFAULT)
        {
            LumoLog.Log("The law is asked under " + fallbackLaw + ", the law given when geolocation can't tell", LumoLogLevel.INFOS);
            userData.applicableLaw = fallbackLaw.ToString();
        }
        ManageConsentLaw();
    }

    /// <summary>The law names this feature knows, matched without regard to case; null for any other name.</summary>
    public static string? KnownLaw(string? name)
    {
        foreach (var known in new[] { NoLaw, nameof(LawBehaviour.GDPR), nameof(LawBehaviour.CCPA) })
            if (string.Equals(name?.Trim(), known, StringComparison.OrdinalIgnoreCase)) return known;
        return null;
    }

    /// <summary>A server's text made safe for one log line: quoted, control characters escaped, cut short.</summary>
    private static string Quoted(string? text)
    {
        if (text is null) return "(none)";
        var safe = new System.Text.StringBuilder("'");
        foreach (char c in text.Length > 64 ? text[..64] + "..." : text)
            safe.Append(char.IsControl(c) ? "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture) : c.ToString());
        return safe.Append('\'').ToString();
    }

    private void ManageConsentLaw()
    {
        string className = userData.applicableLaw + LawClassSuffix;
        var lawKind = FindManagedLaw(className);
        // A player under no law who withdrew consent through the Privacy control keeps that answer.
        if (userData.applicableLaw == NoLaw && userData.consentStatus != ConsentData.Status.OPTOUT)
        {
            LumoLog.Log("No Law concerned for this user", LumoLogLevel.DEBUG);
            GrantFullConsent();
            var allGranted = new OrderedDictionary<string, bool>(userData.modStatus.Count);
            foreach (var key in userData.modStatus.Keys) allGranted.Add(key, true);
            userData.modStatus = allGranted;
        }
        else if (lawKind is not null && userData.consentStatus == ConsentData.Status.UNKNOWN)
        {
            LumoLog.Log("ClassName: " + className, LumoLogLevel.INFOS);
            applicableLaw = CreateLaw(lawKind);
            applicableLaw.DisplayConsentPopup(userData.modStatus);
            LumoLog.Log("User consent set to UNKNOWN", LumoLogLevel.INFOS);
            return;
        }
        UpdateOpt(userData.modStatus, userData.consentStatus);
    }

    private Type? FindManagedLaw(string className)
    {
        LumoLog.Log("managedLaw is null ? " + (managedLaw is null ? "True" : "False"), LumoLogLevel.DEBUG);
        if (className == LawClassSuffix || managedLaw is null) return null;
        foreach (var kind in managedLaw)
        {
            if (kind.Name != className) continue;
            LumoLog.Log("Law " + className + " is managed in Bundle", LumoLogLevel.INFOS);
            return kind;
        }
        return null;
    }

    private ConsentLaw CreateLaw(Type kind)
    {
        var law = (ConsentLaw)Activator.CreateInstance(kind)!;
        law.updateCallback = UpdateOpt;
        var names = new Dictionary<string, string>();
        if (modulesList is not null)
            foreach (var (identifier, module) in modulesList)
                if (Presence.Of(module)) names[identifier] = module.DisplayName;
        law.moduleDisplayNames = names;
        return law;
    }

    private void GrantFullConsent()
    {
        userData.consentStatus = ConsentData.Status.OPTIN;
        userData.applicableLaw = NoLaw;
    }

    public void UpdateOpt(OrderedDictionary<string, bool> modulesConsent, ConsentData.Status status)
    {
        var tracker = GetComponent<IDFATrackerFeature>();
        if (status == ConsentData.Status.OPTIN && tracker is not null)
        {
            LumoLog.Log("[IDFA Module] IDFA Process asked, call IDFATrackerFeature", LumoLogLevel.INFOS);
            savedModulesConsent = modulesConsent;
            savedStatus = status;
            tracker.internal_handler = this;
            IDFATrackerFramework.handler = this;
            tracker.EnableIDFATracking(false);
            return;
        }
        LumoLog.Log("[IDFA Module] IDFA Process not ask, call directly LaunchUpdateConsent", LumoLogLevel.INFOS);
        LaunchUpdateConsent(modulesConsent, status);
    }

    public void AuthorizationReceived(AuthorizationStatus status, string idfa)
    {
        LumoLog.Log("[IDFA Module] In UserConsentFeature, in AuthorizationReceived", LumoLogLevel.INFOS);
        if (PlayerPrefs.GetInt("FIRST_IDFA_POPUP_DISPLAY", 0) == 1 && PlayerPrefs.GetInt("IDFA_POPUP_CLOSED", 0) == 0)
        {
            PlayerPrefs.SetInt("IDFA_POPUP_CLOSED", 1);
            PlayerPrefs.Save();
            LumoLog.Log("Set IDFA_POPUP_CLOSED to 1", LumoLogLevel.DEBUG);
        }
        LaunchUpdateConsent(savedModulesConsent, savedStatus);
    }

    private void LaunchUpdateConsent(OrderedDictionary<string, bool> modulesConsent, ConsentData.Status status)
    {
        var kept = new OrderedDictionary<string, bool>(modulesConsent);
        bool changed = false;
        foreach (var (identifier, consent) in modulesConsent)
        {
            if (modulesList is null || !modulesList.TryGetValue(identifier, out var module) || !Presence.Of(module))
            {
                LumoLog.Log("Module " + identifier + " got removed. Need to delete it from SaveFile and userData", LumoLogLevel.DEBUG);
                kept.Remove(identifier);
                LumoLog.Log("Remove " + identifier + " from user_data", LumoLogLevel.DEBUG);
                changed = true;
                continue;
            }
            LumoLog.Log("Module " + identifier + " is still here. No need to delete it", LumoLogLevel.DEBUG);
            module.ConsentUpdate(consent);
        }
        if (changed)
        {
            LumoLog.Log("Module list changed. Need to update UserData with updated Dictionary", LumoLogLevel.INFOS);
            userData.modStatus = kept;
        }
        else
        {
            LumoLog.Log("Module list did not changed", LumoLogLevel.INFOS);
        }
        userData.consentStatus = status;
        ConsentFileManager.SaveConsent(userData);
        if (Presence.Of(protocol)) protocol!.ConsentLawAccepted();
        // A choice made later through the Privacy control: the protocol left with the consent scene once it had loaded
        // the game, and the game goes on where it is.
        else if (protocol is not null) LumoLog.Log("Consent updated while the game runs: there is no consent scene to leave", LumoLogLevel.INFOS);
        else LumoLog.Log("You need to use SetProtocol(ConsentLawProtocol protocol) to process consent", LumoLogLevel.WARNING);
    }

    /// <summary>
    /// Every player can withdraw consent: under a law with popups its opt-out popup opens; under no law ("NONE", none
    /// known or a name no law class has) the same per-module choice opens, and its answer is stored as an opt-out
    /// under the player's law, which stays as it is.
    /// </summary>
    public void TriggerOptOutPopup()
    {
        if (applicableLaw is null && FindManagedLaw(userData.applicableLaw + LawClassSuffix) is { } kind) applicableLaw = CreateLaw(kind);
        if (applicableLaw is not null)
        {
            applicableLaw.DisplayOptOutPopup(userData.modStatus);
            return;
        }
        lawlessOptOut ??= CreateLaw(typeof(GDPRConsentLaw));
        lawlessOptOut.DisplayOptOutPopup(userData.modStatus);
    }

    private void EnsureConsentFileLoaded()
    {
        if (consentFileLoaded) return;
        consentFileLoaded = true;
        ConsentFileManager.LoadConsent(userData);
    }
}
