using Aftermath.Engine;

/// <summary>
/// One animated part of a cleaning worker: its animator, the tools it shows on the way in, while cleaning and while
/// carrying, the matching triggers and the carry point. Only a part that is active shows tools and plays triggers.
/// </summary>
public class CleaningCharacterEvents : MonoBehaviour
{
    public Animator? animator;
    public GameObject? enterTool;
    public GameObject? actionTool;
    public GameObject? leaveTool;
    public string enterTrigger = string.Empty;
    public string actionTrigger = string.Empty;
    public string leaveTrigger = string.Empty;
    public Transform? carryPosition;

    /// <summary>Shows a tool only on an active part; hiding works on every part.</summary>
    public void ToggleTool(GameObject? tool, bool enabled)
    {
        if (tool == null) return;
        tool.SetActive(enabled && isActiveAndEnabled);
    }

    public void SetTrigger(string trigger)
    {
        if (animator != null && isActiveAndEnabled) animator.SetTrigger(trigger);
    }
}
