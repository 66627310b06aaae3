/// <summary>
/// The CCPA consent popup: one toggle for every module's consent and a validate button that reports OPTIN.
/// The toggle is a two-position slider; its value is applied at start so the map matches what the player sees.
/// </summary>
public class CCPAConsentPopup : ConsentLawPopup
{
    public Aftermath.Engine.Slider? consentToggle;

    protected override void Start()
    {
        if (!consentToggle) return;
        consentToggle!.onValueChanged.AddListener(OnToggleChanged);
        ChangeCurrentConsent(consentToggle.value == 1f);
    }

    private void OnToggleChanged(float value) => ChangeCurrentConsent(value == 1f);

    public void ChangeCurrentConsent(bool enabled) => SetAllConsents(enabled);

    public void ValidateClick()
    {
        ConcludeOptInContent();
        Destroy(gameObject);
    }
}
