using System.Numerics;
using Aftermath.Engine;
using LumoxSDK;
using LumoxSDK.LumoLoggingFeature;

/// <summary>
/// The GDPR consent popup: two mandatory agreement sliders; the validate button accepts clicks only when both are
/// at 1, and validating gives every module consent. The red warning waits for a tap on the refused button: its
/// sentence is already in the popup's body, and shown before any tap it reads as an error the player never made.
/// </summary>
public class GDPRConsentPopup : ConsentLawPopup
{
    public const string EnabledButtonImage = "UserConsent/GDPR/btn_gdpr_ok";
    public const string DisabledButtonImage = "UserConsent/GDPR/btn_gdpr_ok_grey";
    public const string PrivacyPolicyPath = "/en/privacy_policy";
    private const float ReferenceWidth = 1125f;
    private const float ReferenceHeightFactor = 2000f;

    public Slider? confirmSlider;
    public Slider? consentSlider;
    public Image? confirmSliderFill;
    public Image? consentSliderFill;
    public Text? warningText;
    public Button? privatePolicyLink;
    public Button? validateBtn;
    public RectTransform? popupTransform;
    public CanvasScaler? canvasScaler;

    /// <summary>Scheme and host of the publisher's site that serves the privacy policy (a setting of the template).</summary>
    public string privacyPolicyHost = "";

    /// <summary>True once the player tapped the validate button while it refused clicks.</summary>
    public bool ContinueWasRefused { get; private set; }

    protected override void Start()
    {
        if (validateBtn) validateBtn!.onClick.AddListener(ValidateClick);
        if (popupTransform) SetPopupScaling();
        ValueChangeCheck();
    }

    /// <summary>A tap on the validate button while it refuses clicks: from now on the warning says why.</summary>
    public void ContinueRefused()
    {
        ContinueWasRefused = true;
        EnableValidateBtn(CheckSliders());
    }

    public void SetPopupScaling()
    {
        float width = popupTransform!.sizeDelta.X;
        if (width >= ReferenceWidth || width <= 0f) return;
        if (canvasScaler) canvasScaler!.referenceResolution = new Vector2(ReferenceWidth, ReferenceWidth / width * ReferenceHeightFactor);
        gameObject.SetActive(false);
        gameObject.SetActive(true);
    }

    public void ValueChangeCheck()
    {
        if (confirmSliderFill && confirmSlider) confirmSliderFill!.fillAmount = confirmSlider!.value == 1f ? 1f : 0f;
        if (consentSliderFill && consentSlider) consentSliderFill!.fillAmount = consentSlider!.value == 1f ? 1f : 0f;
        EnableValidateBtn(CheckSliders());
    }

    public bool CheckSliders() => confirmSlider && consentSlider && confirmSlider!.value == 1f && consentSlider!.value == 1f;

    public void EnableValidateBtn(bool possible)
    {
        if (warningText)
        {
            var c = warningText!.color;
            warningText.color = new Color(c.r, c.g, c.b, possible || !ContinueWasRefused ? 0f : 1f);
        }
        if (!validateBtn) return;
        if (validateBtn!.image is { } image) image.TrySetSprite(possible ? EnabledButtonImage : DisabledButtonImage);
        validateBtn.interactable = possible;
    }

    public void ValidateClick()
    {
        SetAllConsents(true);
        callback?.Invoke(moduleConsents, ConsentData.Status.OPTIN);
        if (Presence.Of(protocol)) protocol!.ConsentLawAccepted();
        Destroy(gameObject);
    }

    /// <summary>Opens the privacy policy in the system browser; only the setting's scheme and host are used.</summary>
    public void OpenPrivacyLink()
    {
        if (!Uri.TryCreate(privacyPolicyHost, UriKind.Absolute, out var host) || (host.Scheme != Uri.UriSchemeHttps && host.Scheme != Uri.UriSchemeHttp))
        {
            LumoLog.Log("Can't open the privacy policy : no valid privacy policy host is configured", LumoLogLevel.WARNING);
            return;
        }
        Application.OpenURL(host.GetLeftPart(UriPartial.Authority) + PrivacyPolicyPath);
    }
}
