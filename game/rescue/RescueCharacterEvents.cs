using Aftermath.Engine;

/// <summary>
/// One look of a rescuer (its model may change with visual upgrades): its animator, its tools and the carry point of
/// the injured person. Only the look that is active shows tools and plays triggers.
/// </summary>
public class RescueCharacterEvents : MonoBehaviour
{
    public Animator? animator;
    public GameObject? enterTool;
    public GameObject? leaveTool;
    public string enterTrigger = string.Empty;
    public string exitTrigger = string.Empty;
    public Transform? injuredPosition;

    /// <summary>Shows a tool only on the active look; hiding works on every look.</summary>
    public void ToggleTool(GameObject? tool, bool enabled)
    {
        if (tool == null) return;
        tool.SetActive(enabled && isActiveAndEnabled);
    }

    public void SetTrigger(string trigger)
    {
        if (isActiveAndEnabled && animator != null) animator.SetTrigger(trigger);
    }
}
