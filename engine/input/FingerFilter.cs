namespace Aftermath.Engine;

/// <summary>
/// Chooses which fingers a gesture component uses: all fingers, or only those handed to it with
/// <see cref="AddFinger"/>; by default fingers that went down over the interface are left out. When bound to an
/// object with <see cref="UpdateRequiredSelectable"/>, it yields no fingers while that object is inactive.
/// </summary>
public sealed class FingerFilter
{
    public enum FilterType { AllFingers = 0, ManuallyAddedFingers = 1 }

    private readonly List<Finger> manual = new();
    private readonly List<Finger> results = new();
    private GameObject? requiredObject;

    public FingerFilter() { }

    public FingerFilter(bool ignoreStartedOverGui) => IgnoreStartedOverGui = ignoreStartedOverGui;

    public FilterType Filter { get; set; } = FilterType.AllFingers;

    public bool IgnoreStartedOverGui { get; set; } = true;

    public bool IgnoreIsOverGui { get; set; }

    /// <summary>Fingers must be at least this many (0 for any number).</summary>
    public int RequiredFingerCount { get; set; }

    public void UpdateRequiredSelectable(GameObject? owner) => requiredObject = owner;

    public void AddFinger(Finger finger)
    {
        if (!manual.Contains(finger)) manual.Add(finger);
    }

    public void RemoveFinger(Finger finger) => manual.Remove(finger);

    public void RemoveAllFingers() => manual.Clear();

    /// <summary>The fingers that pass the filter in this frame; the list is reused by the next call.</summary>
    public List<Finger> UpdateAndGetFingers()
    {
        results.Clear();
        if (requiredObject is not null && !requiredObject.activeInHierarchy) return results;
        if (Filter == FilterType.AllFingers)
        {
            TouchInput.GetFingers(results, IgnoreStartedOverGui, IgnoreIsOverGui);
        }
        else
        {
            manual.RemoveAll(static f => !f.Set);
            for (int i = 0; i < manual.Count; i++)
            {
                var f = manual[i];
                if (IgnoreStartedOverGui && f.StartedOverGui) continue;
                if (IgnoreIsOverGui && f.IsOverGui) continue;
                results.Add(f);
            }
        }
        if (RequiredFingerCount > 0 && results.Count < RequiredFingerCount) results.Clear();
        return results;
    }
}
