using Aftermath.Engine;
using LumoxSDK;

/// <summary>Base of the popups a law shows: they edit the module map they were given and report it through the callback.</summary>
public abstract class ConsentLawPopup : MonoBehaviour
{
    public ConsentsUpdatedCallback? callback;
    public OrderedDictionary<string, bool> moduleConsents = new();
    public ConsentLawProtocol? protocol;

    public virtual void Init(ConsentsUpdatedCallback? pCallback, OrderedDictionary<string, bool> currentModuleConsents)
    {
        callback = pCallback;
        moduleConsents = currentModuleConsents;
    }

    public void ConcludeOptInContent() => callback?.Invoke(moduleConsents, ConsentData.Status.OPTIN);

    public void ConcludeOptOutContent() => callback?.Invoke(moduleConsents, ConsentData.Status.OPTOUT);

    public virtual void UpdateModuleConsentsFromPopup() { }

    /// <summary>Sets every module's consent, walking a snapshot of the keys so the map can be edited.</summary>
    protected void SetAllConsents(bool consent)
    {
        var keys = new string[moduleConsents.Count];
        moduleConsents.Keys.CopyTo(keys, 0);
        foreach (var key in keys) moduleConsents[key] = consent;
    }
}
