using Aftermath.Engine;
using LumoxSDK.LumoLoggingFeature;

namespace LumoxSDK;

/// <summary>
/// The publisher SDK's one entry object, in the consent scene. At creation it builds every module kind under its
/// own object, sorts out the three main modules behind the <see cref="ModuleInterpreter"/>, adds the tracking and
/// consent features and survives every later scene load.
/// </summary>
public sealed class LumoxSDKCore : MonoBehaviour
{
    public InternalIDHolder? iDHolder;
    public LumoLogLevel logLevel = LumoLogLevel.INFOS;
    public bool forceGrantConsent = true;
    public LawBehaviour forcedLaw = LawBehaviour.DEFAULT;

    /// <summary>Scheme and host of the geolocation service, handed to the consent feature; empty when there is none.</summary>
    public string geolocationUrl = "";
    public float geolocationTimeoutSeconds = 10f;

    /// <summary>The law a player without one is asked under when geolocation cannot tell; DEFAULT asks nothing.</summary>
    public LawBehaviour fallbackLaw = LawBehaviour.DEFAULT;

    public UserConsentFeature.UserConsentFeature? userConsentFeature;
    public IDFATrackerFeature? idfaTrackingFeature;

    public ModuleInterpreter? moduleInterpreter;
    public Dictionary<string, ModuleTemplate> optionalModules = new();

    /// <summary>The registered core of the running world (each world, like each process, has at most one).</summary>
    public static LumoxSDKCore? Instance
    {
        get
        {
            var core = World.CurrentOrNull?.FindService<Registration>()?.Core;
            return core == null ? null : core;
        }
    }

    protected override void Awake()
    {
        var registered = Instance;
        if (registered is not null && registered != this)
        {
            Destroy(gameObject);
            return;
        }
        World.Current.GetService(static _ => new Registration()).Core = this;
        DontDestroyOnLoad(gameObject);
        ApplyLaunchOptions();
        LumoLog.level = logLevel;
        LumoLog.Log("Core initialisation", LumoLogLevel.INFOS);

        var created = new List<ModuleTemplate>();
        foreach (var kind in AttributeListFinder.GetAllDerivedTypes(AttributeListFinder.SdkModules, typeof(ModuleTemplate)))
            created.Add((ModuleTemplate)ModuleObjectFactory.CreateModule(kind, transform));
        var modules = KeepModulesWithOwnIdentifier(created);
        var consentModules = new List<ModuleWithConsent>();
        foreach (var module in modules)
        {
            if (module is ModuleWithConsent withConsent) consentModules.Add(withConsent);
            module.SetBundleCore(this);
        }
        moduleInterpreter = SortOutMainModules(modules);
        idfaTrackingFeature = gameObject.AddComponent<IDFATrackerFeature>();

        LumoLog.Log("number of optional module = " + optionalModules.Count, LumoLogLevel.DEBUG);
        LumoLog.Log("Number of ConsentModule ? " + consentModules.Count, LumoLogLevel.INFOS);

        userConsentFeature = gameObject.AddComponent<UserConsentFeature.UserConsentFeature>();
        userConsentFeature.geolocationUrl = geolocationUrl;
        userConsentFeature.geolocationTimeoutSeconds = geolocationTimeoutSeconds;
        userConsentFeature.fallbackLaw = fallbackLaw;
        userConsentFeature.InitModuleList(consentModules, forceGrantConsent, forcedLaw);
    }

    private void ApplyLaunchOptions()
    {
        if (World.Current.FindService<SdkLaunchOptions>() is not { } options) return;
        forceGrantConsent = options.forceGrantConsent ?? forceGrantConsent;
        forcedLaw = options.forcedLaw ?? forcedLaw;
        logLevel = options.logLevel ?? logLevel;
        geolocationUrl = options.geolocationUrl ?? geolocationUrl;
        geolocationTimeoutSeconds = options.geolocationTimeoutSeconds ?? geolocationTimeoutSeconds;
    }

    /// <summary>
    /// The identifier keys the consent file and the optional modules, so a module without one, or with one an other
    /// module has, is left out with an error instead of stopping the SDK's creation or silently replacing the other.
    /// Of two with one identifier a main module keeps its place, otherwise the first in registry order does.
    /// </summary>
    private static List<ModuleTemplate> KeepModulesWithOwnIdentifier(List<ModuleTemplate> created)
    {
        var owners = new Dictionary<string, ModuleTemplate>();
        foreach (var module in created)
            if (IsMainKind(module) && !string.IsNullOrEmpty(module.Identifier)) owners.TryAdd(module.Identifier, module);
        foreach (var module in created)
            if (!string.IsNullOrEmpty(module.Identifier)) owners.TryAdd(module.Identifier, module);
        var kept = new List<ModuleTemplate>();
        foreach (var module in created)
        {
            string? identifier = module.Identifier;
            if (!string.IsNullOrEmpty(identifier) && owners[identifier] == module)
            {
                kept.Add(module);
                continue;
            }
            LumoLog.Log("Module " + module.GetType().FullName + (string.IsNullOrEmpty(identifier) ? " has no identifier" : " has the identifier " + identifier + " of another module") + ": it is left out", LumoLogLevel.ERROR);
            Destroy(module.gameObject);
        }
        return kept;
    }

    private static bool IsMainKind(ModuleTemplate module)
    {
        var kind = module.GetType();
        return kind == typeof(AdsMediationModule.AdsMediationModule) || kind == typeof(AnalyticsModule.AnalyticsModule) || kind == typeof(AcquisitionModule.AcquisitionModule);
    }

    private ModuleInterpreter SortOutMainModules(List<ModuleTemplate> modules)
    {
        optionalModules = new Dictionary<string, ModuleTemplate>();
        AdsMediationModule.AdsMediationModule? ads = null;
        AnalyticsModule.AnalyticsModule? analytics = null;
        AcquisitionModule.AcquisitionModule? acquisition = null;
        // Every module is walked: optional kinds may sort after the three main ones.
        foreach (var module in modules)
        {
            // The kind must match exactly: a kind derived from a main module counts as optional.
            var kind = module.GetType();
            if (kind == typeof(AdsMediationModule.AdsMediationModule)) ads = (AdsMediationModule.AdsMediationModule)module;
            else if (kind == typeof(AnalyticsModule.AnalyticsModule)) analytics = (AnalyticsModule.AnalyticsModule)module;
            else if (kind == typeof(AcquisitionModule.AcquisitionModule)) acquisition = (AcquisitionModule.AcquisitionModule)module;
            else
            {
                LumoLog.Log("Optional module = " + module.Identifier, LumoLogLevel.DEBUG);
                LumoLog.Log("Module class = " + kind.Name, LumoLogLevel.DEBUG);
                optionalModules[module.Identifier] = module;
            }
        }
        return new ModuleInterpreter(ads, acquisition, analytics);
    }

    // ---- public operations --------------------------------------------------------------------

    public void ShowInterstitial(string adUnit)
    {
        if (moduleInterpreter is null) LumoLog.Log("Can't ShowInterstitial : ModuleInterpretor is null", LumoLogLevel.ERROR);
        else moduleInterpreter.ShowInterstitial(adUnit);
    }

    public void ShowRewardedVideo(string placement, Dictionary<string, object>? parameters, string adUnit)
    {
        if (moduleInterpreter is null) LumoLog.Log("Can't ShowRewardedVideo : ModuleInterpretor is null", LumoLogLevel.ERROR);
        else moduleInterpreter.ShowRewardedVideo(placement, parameters, adUnit);
    }

    public void CreateBanner(AdsMediationModule.BannerPosition position, string adUnit)
    {
        if (moduleInterpreter is null) LumoLog.Log("Can't ShowBanner : ModuleInterpretor is null", LumoLogLevel.ERROR);
        else moduleInterpreter.ShowBanner(position, adUnit);
    }

    public void RemoveBanner(string adUnit)
    {
        if (moduleInterpreter is null) LumoLog.Log("Can't RemoveBanner : ModuleInterpretor is null", LumoLogLevel.ERROR);
        else moduleInterpreter.RemoveBanner(adUnit);
    }

    public bool IsInterstitialReady(string adUnit) => moduleInterpreter is not null && moduleInterpreter.IsInterstitialReady(adUnit);

    public bool IsRewardedVideoReady(string adUnit) => moduleInterpreter is not null && moduleInterpreter.IsRewardedVideoReady(adUnit);

    public void AddRewardDelegate(string key, AdsMediationModule.AdsMediationModule.RewardDelegate rv_delegate)
    {
        if (moduleInterpreter is null) LumoLog.Log("Can't AddRewardDelegate : ModuleInterpretor is null", LumoLogLevel.ERROR);
        else moduleInterpreter.AddRewardDelegate(key, rv_delegate);
    }

    public void AnalyticsTrackEvent(string eventName, Dictionary<string, object>? eventParam = null, string? specificNetwork = null)
    {
        if (moduleInterpreter is null) LumoLog.Log("Can't TrackEvent : ModuleInterpretor is null", LumoLogLevel.ERROR);
        else moduleInterpreter.AnalyticsTrackEvent(eventName, eventParam, specificNetwork);
    }

    public void AcquisitionTrackEvent(string event_name, Dictionary<string, string>? parameter = null)
    {
        if (moduleInterpreter is null) LumoLog.Log("Can't TrackEvent with acquisition : ModuleInterpretor is null", LumoLogLevel.ERROR);
        else moduleInterpreter.AcquisitionTrackEvent(event_name, parameter);
    }

    public void SetProtocol(ConsentLawProtocol pProtocol)
    {
        if (userConsentFeature is null)
        {
            LumoLog.Log("Can't SetProtocol : UserConsentFeature is null", LumoLogLevel.ERROR);
            return;
        }
        userConsentFeature.protocol = pProtocol;
        userConsentFeature.ProcessConsent();
    }

    /// <summary>Reopens the consent decision: the current law's opt-out popup.</summary>
    public void TriggerOptOut()
    {
        if (userConsentFeature is null) LumoLog.Log("Can't OptOut : UserConsentFeature is null", LumoLogLevel.ERROR);
        else userConsentFeature.TriggerOptOutPopup();
    }

    public void SetBundleCallback(IBundlePublicCallback? callbacks)
    {
        if (moduleInterpreter is null) LumoLog.Log("Can't SetBundleCallback : Module Interpreter is null", LumoLogLevel.ERROR);
        else moduleInterpreter.SetBundleCallbacks(callbacks);
    }

    private sealed class Registration
    {
        public LumoxSDKCore? Core;
    }
}
