using Aftermath.Engine;

/// <summary>Placeholder kind a law can name for its opt-out popup; it has no behaviour of its own.</summary>
public class OptoutPopup : MonoBehaviour
{
}
