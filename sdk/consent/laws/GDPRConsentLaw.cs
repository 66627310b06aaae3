/// <summary>The GDPR: a consent popup with two mandatory agreements and, on request, an opt-out popup with one row per module.</summary>
public class GDPRConsentLaw : ConsentLaw
{
    public const string ConsentTemplate = "UserConsent/GDPR/GDPRCanvas";
    public const string OptOutTemplate = "UserConsent/GDPR/GDPROptOutCanvas";

    public override void GrantConsent() { }

    public override void UpdateConsent() { }

    public override void DisplayConsentPopup(OrderedDictionary<string, bool> currentModuleConsents)
        => ShowPopup<GDPRConsentPopup>(ConsentTemplate, currentModuleConsents);

    public override void DisplayOptOutPopup(OrderedDictionary<string, bool> currentModuleConsents)
        => ShowPopup<GDPROptOutPopup>(OptOutTemplate, currentModuleConsents);
}
