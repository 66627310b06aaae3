namespace Aftermath.Engine;

/// <summary>One state of an <see cref="AnimatorController"/>: a clip of <see cref="length"/> seconds that loops or plays once.</summary>
public sealed class AnimatorState
{
    public string name = string.Empty;

    /// <summary>Seconds of one play-through at speed 1.</summary>
    public float length = 1f;

    public bool loop = true;

    /// <summary>This state's own speed factor, times the animator's <see cref="Animator.speed"/>.</summary>
    public float speed = 1f;

    /// <summary>A state that plays once moves here when it ends (empty: it holds its last pose).</summary>
    public string next = string.Empty;

    /// <summary>When a state that plays once ends, the components on the animator's object receive this method call (empty: none).</summary>
    public string endMessage = string.Empty;

    public List<AnimatorTransition> transitions = new();
}
