/// <summary>The user's consent state: the law that applies, the overall answer and the consent of each module.</summary>
public sealed class ConsentData
{
    public enum Status
    {
        UNKNOWN = 0,
        OPTIN = 1,
        OPTOUT = 2,
    }

    public string applicableLaw = "";
    public Status consentStatus = Status.UNKNOWN;

    /// <summary>Module identifier to consent, kept in insertion order (the order of the file and of the popups' rows).</summary>
    public OrderedDictionary<string, bool> modStatus = new();

    public string ApplicableLaw
    {
        get => applicableLaw;
        set => applicableLaw = value;
    }

    public Status ConsentStatus
    {
        get => consentStatus;
        set => consentStatus = value;
    }

    public OrderedDictionary<string, bool> ModuleStatus
    {
        get => modStatus;
        set => modStatus = value;
    }

    public bool GetModuleConsent(string module_name) => modStatus[module_name];
}
