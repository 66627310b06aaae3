/// <summary>The CCPA consent popup: one toggle for every module's consent and a validate button that reports OPTIN.</summary>
public class CCPAConsentPopup : ConsentLawPopup
{
    public void ChangeCurrentConsent(bool enabled) => SetAllConsents(enabled);

    public void ValidateClick()
    {
        ConcludeOptInContent();
        Destroy(gameObject);
    }
}
