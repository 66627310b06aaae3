using Aftermath.Engine;

/// <summary>Runs one level scene through its phases; the phase machine itself lives in the other part of this class.</summary>
public partial class GameManager : MonoBehaviour
{
    /// <summary>The phases of a level, in play order.</summary>
    public enum Phase
    {
        Rescue = 100,
        Clean = 200,
        Rebuild = 300,
    }
}
