/*
 * Keeps an attribution adapter behind the user's consent. Awake finds the adapter, ConsentUpdate
 * starts it on the first grant, and TrackEvent forwards events only while ConsentStatut is true.
 * Once isInit is set, a refusal opts the adapter out, and a renewed grant only lets TrackEvent
 * through again.
 */
using LumoxSDK.LumoLoggingFeature;

namespace LumoxSDK.AcquisitionModule;

/// <summary>
/// Reports the install and named events to the attribution service through the one adapter found by the kind
/// registry, and only while the user has granted consent. A user who opts back in within the same run is not
/// opted in again.
/// </summary>
[KindOrder(3)]
public class AcquisitionModule : ModuleWithConsent
{
    public const string ModuleIdentifier = "Acquisition";

    public AcquisitionSDK? acquisitionSDK;
    public bool isInit;

    public override string Identifier { get; protected set; } = string.Empty;

    public override string DisplayName => "Install attribution";

    protected override void Awake()
    {
        Identifier = ModuleIdentifier;
        acquisitionSDK = AttributeListFinder.CreateFirstAdapter<AcquisitionSDK>("No acquisition SDK detected", "At least one acquisition SDK detected and number of acquisition = ");
    }

    public override void ConsentUpdate(bool status)
    {
        // Stored before StartAdapter runs, because that method reads ConsentStatut again before it
        // initialises the adapter.
        ConsentStatut = status;
        LumoLog.Log("Acquisition Module : Consent is " + status + " before SDK Initialisation", LumoLogLevel.INFOS);
        if (!isInit)
        {
            LumoLog.Log("Try Initialize Acquisition SDK : Consent Status = " + status, LumoLogLevel.DEBUG);
            if (status) StartAdapter();
            else LumoLog.Log("Acquisition SDK not initialize because module does not have consent", LumoLogLevel.WARNING);
            return;
        }
        if (!status) acquisitionSDK?.OptOutSDK();
    }

    public void TrackEvent(string event_name, Dictionary<string, string>? paramater)
    {
        if (acquisitionSDK is null)
        {
            LumoLog.Log("Acquisition Module Tracking failed : AcquisitionSDK is null", LumoLogLevel.WARNING);
            return;
        }
        if (!ConsentStatut)
        {
            LumoLog.Log("Event not tracked because module does not have consent.", LumoLogLevel.WARNING);
            return;
        }
        acquisitionSDK.TrackEvent(event_name, paramater);
    }

    private void StartAdapter()
    {
        if (acquisitionSDK is null)
        {
            LumoLog.Log("Acquisition Module initialization failed : AcquisitionSDK is null", LumoLogLevel.WARNING);
            return;
        }
        // The holder must be in place before InitSDK, where TenjinSDK reads its key from it. It is
        // not passed in Awake because core is set only once the component exists.
        acquisitionSDK.SetIDHolder(core?.iDHolder);
        if (ConsentStatut)
        {
            acquisitionSDK.InitSDK();
            // Reached only when InitSDK returns; an exception leaves it false, so the next grant
            // tries the start again.
            isInit = true;
        }
        LumoLog.Log("Acquisition Module is initialized", LumoLogLevel.INFOS);
    }
}
