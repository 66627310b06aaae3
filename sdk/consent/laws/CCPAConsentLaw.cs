/// <summary>
/// The CCPA. A user under it with no answer yet gets the CCPA consent popup (one toggle, a validate button reporting
/// OPTIN), so the consent flow always reaches its end; reopening the choice shows the per-module opt-out popup.
/// </summary>
public class CCPAConsentLaw : ConsentLaw
{
    public const string ConsentTemplate = "UserConsent/CCPA/CCPACanvas";

    public override void GrantConsent() { }

    public override void UpdateConsent() { }

    public override void DisplayConsentPopup(OrderedDictionary<string, bool> currentModuleConsents)
        => ShowPopup<CCPAConsentPopup>(ConsentTemplate, currentModuleConsents);

    public override void DisplayOptOutPopup(OrderedDictionary<string, bool> currentModuleConsents)
        => ShowPopup<GDPROptOutPopup>(GDPRConsentLaw.OptOutTemplate, currentModuleConsents);
}
