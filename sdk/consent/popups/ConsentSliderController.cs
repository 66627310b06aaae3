using Aftermath.Engine;

/// <summary>One row of the opt-out popup: the module's name and its consent slider.</summary>
public class ConsentSliderController : MonoBehaviour
{
    public Slider? consentSlider;
    public Text? moduleName;

    public void SetModuleName(string pModuleName)
    {
        if (moduleName) moduleName!.text = pModuleName;
    }

    public void SetSliderValue(bool status)
    {
        if (consentSlider) consentSlider!.value = status ? 1f : 0f;
    }

    public float GetSliderValue() => consentSlider ? consentSlider!.value : 0f;

    /// <summary>A tap anywhere on the row's switch flips it, as the consent popup's switches do.</summary>
    public void ToggleSlider()
    {
        if (consentSlider) ConsentLawPopup.Flip(consentSlider!);
    }
}
