namespace Aftermath.Engine;

/// <summary>
/// The state machine an <see cref="Animator"/> plays, as designer data: named states with their lengths, and
/// transitions between them on triggers, parameter conditions or the end of a state.
/// </summary>
public sealed class AnimatorController : ScriptableObject
{
    /// <summary>The state the animator starts in and falls back to; the first state when empty.</summary>
    public string defaultState = string.Empty;

    public List<AnimatorState> states = new();

    /// <summary>Transitions tried from every state before the current state's own.</summary>
    public List<AnimatorTransition> anyStateTransitions = new();

    public AnimatorState? FindState(string stateName)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].name == stateName) return states[i];
        return null;
    }

    public AnimatorState? DefaultState => FindState(defaultState) ?? (states.Count > 0 ? states[0] : null);
}
