using Aftermath.Engine;
using LumoxSDK;

/// <summary>Base of the popups a law shows: they edit the module map they were given and report it through the callback.</summary>
public abstract class ConsentLawPopup : MonoBehaviour
{
    public ConsentsUpdatedCallback? callback;
    public OrderedDictionary<string, bool> moduleConsents = new();
    public ConsentLawProtocol? protocol;
    public IReadOnlyDictionary<string, string> moduleDisplayNames = new Dictionary<string, string>();

    /// <summary>How many popups of the running world are open, each waiting for the player.</summary>
    public static int OpenCount => World.CurrentOrNull?.FindService<OpenPopups>()?.Count ?? 0;

    protected override void OnEnable() => World.Current.GetService(static _ => new OpenPopups()).Count++;

    protected override void OnDisable() => World.Current.GetService(static _ => new OpenPopups()).Count--;

    private sealed class OpenPopups
    {
        public int Count;
    }

    public virtual void Init(ConsentsUpdatedCallback? pCallback, OrderedDictionary<string, bool> currentModuleConsents)
    {
        callback = pCallback;
        moduleConsents = currentModuleConsents;
    }

    public void ConcludeOptInContent() => callback?.Invoke(moduleConsents, ConsentData.Status.OPTIN);

    public void ConcludeOptOutContent() => callback?.Invoke(moduleConsents, ConsentData.Status.OPTOUT);

    public virtual void UpdateModuleConsentsFromPopup() { }

    /// <summary>The name the player reads for a module; its identifier when the law knows none.</summary>
    public string DisplayNameOf(string identifier) => moduleDisplayNames.TryGetValue(identifier, out var name) && !string.IsNullOrEmpty(name) ? name : identifier;

    /// <summary>A tap on a two-position switch flips it, wherever on the switch it lands.</summary>
    public void SliderClick(Slider target) => Flip(target);

    internal static void Flip(Slider slider) => slider.value = slider.value == 0f ? 1f : 0f;

    /// <summary>Sets every module's consent, walking a snapshot of the keys so the map can be edited.</summary>
    protected void SetAllConsents(bool consent)
    {
        var keys = new string[moduleConsents.Count];
        moduleConsents.Keys.CopyTo(keys, 0);
        foreach (var key in keys) moduleConsents[key] = consent;
    }
}
