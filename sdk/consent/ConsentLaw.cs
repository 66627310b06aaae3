using System.Numerics;
using Aftermath.Engine;
using LumoxSDK.LumoLoggingFeature;
using Object = Aftermath.Engine.Object;

/// <summary>A data-processing law: knows which popups ask the user. Created by the consent feature from the law's name.</summary>
public abstract class ConsentLaw
{
    public ConsentsUpdatedCallback? updateCallback;

    /// <summary>The player-facing name of each module identifier, handed to every popup this law shows.</summary>
    public IReadOnlyDictionary<string, string> moduleDisplayNames = new Dictionary<string, string>();
    public ConsentLawPopup? consentPopup;
    public OptoutPopup? optoutPopup;

    public void SetCallback(ConsentsUpdatedCallback pUpdateCallback) => updateCallback = pUpdateCallback;

    public abstract void GrantConsent();

    public abstract void UpdateConsent();

    public abstract void DisplayConsentPopup(OrderedDictionary<string, bool> currentModuleConsents);

    public abstract void DisplayOptOutPopup(OrderedDictionary<string, bool> currentModuleConsents);

    /// <summary>Copies the popup template to the world origin, hands it the module map and puts it in front of its siblings.</summary>
    protected TPopup? ShowPopup<TPopup>(string templateName, OrderedDictionary<string, bool> currentModuleConsents) where TPopup : ConsentLawPopup
    {
        var template = Resources.Load<GameObject>(templateName);
        if (template is null)
        {
            LumoLog.Log("Can't display the consent popup : template " + templateName + " can't be loaded", LumoLogLevel.ERROR);
            return null;
        }
        var copy = Object.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var popup = copy.GetComponent<TPopup>();
        if (popup is null)
        {
            LumoLog.Log("Can't display the consent popup : template " + templateName + " has no " + typeof(TPopup).Name, LumoLogLevel.ERROR);
            Object.Destroy(copy);
            return null;
        }
        popup.moduleDisplayNames = moduleDisplayNames;
        popup.Init(updateCallback, currentModuleConsents);
        copy.transform.SetAsLastSibling();
        return popup;
    }
}
