using Aftermath.Engine;

public partial class SaveManager : MonoBehaviour
{
    /// <summary>Raised by an action whose target entity has been used up, so its manager records it in the save state.</summary>
    public sealed class InvalidateStateEvent : GameEvent
    {
    }
}
