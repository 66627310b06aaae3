using System.Numerics;
using Aftermath.Engine;
using LumoxSDK.LumoLoggingFeature;

/// <summary>
/// The opt-out popup: one slider row per module, set from the stored consent; validating always reports OPTOUT.
/// The player opened it and may leave it unchanged: its close control and Esc take it away without reporting
/// anything, so the stored consent stays as it was.
/// </summary>
public class GDPROptOutPopup : ConsentLawPopup
{
    public const string SliderTemplate = "UserConsent/GDPR/ModuleConsentSlider";

    public Button? validateBtn;
    public RectTransform? popupTransform;
    public CanvasScaler? canvasScaler;
    public Transform? sliderZone;
    public OrderedDictionary<string, ConsentSliderController> sliderList = new();

    protected override void Start()
    {
        sliderList = new OrderedDictionary<string, ConsentSliderController>();
        foreach (var (identifier, consent) in moduleConsents) DisplayModuleSlider(identifier, consent);
    }

    public void DisplayModuleSlider(string identifier, bool consent)
    {
        var template = Resources.Load<GameObject>(SliderTemplate);
        if (template is null)
        {
            LumoLog.Log("Can't display the module slider : template " + SliderTemplate + " can't be loaded", LumoLogLevel.ERROR);
            return;
        }
        var row = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var slider = row.GetComponent<ConsentSliderController>();
        if (slider is null)
        {
            LumoLog.Log("Can't display the module slider : template " + SliderTemplate + " has no ConsentSliderController", LumoLogLevel.ERROR);
            Destroy(row);
            return;
        }
        row.name = identifier;
        slider.SetModuleName(DisplayNameOf(identifier));
        slider.SetSliderValue(consent);
        sliderList[identifier] = slider;
        row.transform.SetParent(sliderZone, true);
        // Keeping the world pose would also keep the row's world size, undoing the shrink of a panel fitted to a low
        // window; the layout group places the row, and its size belongs to the panel's.
        row.transform.localScale = Vector3.One;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) CloseClick();
    }

    /// <summary>Closes the popup without a report: nothing the player switched here is applied or stored.</summary>
    public void CloseClick() => Destroy(gameObject);

    public void ValidateClick()
    {
        var keys = new string[moduleConsents.Count];
        moduleConsents.Keys.CopyTo(keys, 0);
        foreach (var key in keys) moduleConsents[key] = sliderList.TryGetValue(key, out var slider) && slider && slider.GetSliderValue() == 1f;
        ConcludeOptOutContent();
        Destroy(gameObject);
    }
}
