using System.Reflection;

namespace Aftermath.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/>: parameters (triggers and floats) drive its transitions, and
/// the current state with its normalized time is what the renderer reads to pose the model. Stepped once per frame
/// after the components' Update, on engine time times <see cref="speed"/>.
/// </summary>
public sealed class Animator : MonoBehaviour
{
    private static readonly Dictionary<(Type, string), MethodInfo?> MessageCache = new();

    private readonly Dictionary<string, float> floats = new();
    private readonly HashSet<string> triggers = new();
    private AnimatorState? state;
    private float stateTime;
    private bool finished;

    /// <summary>Designer-set state machine; without one the animator only keeps its parameters.</summary>
    public AnimatorController? controller;

    /// <summary>Playback speed factor.</summary>
    public float speed = 1f;

    /// <summary>Raised with the state's name when a state that plays once reaches its end.</summary>
    public GameEvent<string> stateFinished { get; } = new();

    internal bool Registered { get; set; }

    public string currentStateName => state?.name ?? string.Empty;

    /// <summary>Play-throughs of the current state so far (fraction within a pass; a finished one-shot state holds 1).</summary>
    public float normalizedTime
    {
        get
        {
            if (state is null) return 0f;
            float n = state.length > 0f ? stateTime / state.length : 1f;
            return state.loop ? n : MathF.Min(n, 1f);
        }
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo() => new(currentStateName, normalizedTime, state?.length ?? 0f, state?.loop ?? false);

    protected override void OnEnable()
    {
        if (state is null && controller?.DefaultState is { } first) Enter(first, 0f);
        AnimatorSystem.For(gameObject.World).Add(this);
    }

    // ---- parameters ---------------------------------------------------------------------------

    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    // ---- playback -----------------------------------------------------------------------------

    /// <summary>Jumps to <paramref name="stateName"/> at <paramref name="normalizedStart"/> of its length; unknown names are ignored.</summary>
    public void Play(string stateName, float normalizedStart = 0f)
    {
        if (controller?.FindState(stateName) is { } target) Enter(target, normalizedStart);
    }

    internal void Advance(float deltaTime)
    {
        if (state is null)
        {
            if (controller?.DefaultState is not { } first) return;
            Enter(first, 0f);
        }
        var current = state!;
        stateTime += deltaTime * speed * current.speed;
        if (TryTransitions(controller!.anyStateTransitions, fromAnyState: true) || TryTransitions(current.transitions, fromAnyState: false)) return;
        if (current.loop || finished || normalizedTime < 1f) return;
        finished = true;
        stateFinished.Invoke(current.name);
        SendEndMessage(current);
        if (ReferenceEquals(state, current) && current.next.Length > 0 && controller.FindState(current.next) is { } next) Enter(next, 0f);
    }

    private bool TryTransitions(List<AnimatorTransition> transitions, bool fromAnyState)
    {
        for (int i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            if (transition.trigger.Length > 0 && !triggers.Contains(transition.trigger)) continue;
            if (transition.hasExitTime && RawNormalizedTime() < transition.exitTime) continue;
            if (!ConditionsHold(transition)) continue;
            if (transition.trigger.Length == 0 && transition.conditions.Count == 0 && !transition.hasExitTime) continue;
            if (controller!.FindState(transition.to) is not { } target) continue;
            if (fromAnyState && ReferenceEquals(target, state) && !transition.canTransitionToSelf) continue;
            if (transition.trigger.Length > 0) triggers.Remove(transition.trigger);
            Enter(target, 0f);
            return true;
        }
        return false;
    }

    private float RawNormalizedTime() => state is null ? 0f : state.length > 0f ? stateTime / state.length : 1f;

    private bool ConditionsHold(AnimatorTransition transition)
    {
        var conditions = transition.conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            float value = Parameter(c.parameter);
            bool holds = c.mode switch
            {
                AnimatorConditionMode.Greater => value > c.threshold,
                AnimatorConditionMode.Less => value < c.threshold,
                AnimatorConditionMode.Equals => value == c.threshold,
                AnimatorConditionMode.NotEqual => value != c.threshold,
                AnimatorConditionMode.If => value != 0f,
                AnimatorConditionMode.IfNot => value == 0f,
                _ => false,
            };
            if (!holds) return false;
        }
        return true;
    }

    private float Parameter(string name)
    {
        if (floats.TryGetValue(name, out var f)) return f;
        return triggers.Contains(name) ? 1f : 0f;
    }

    private void Enter(AnimatorState target, float normalizedStart)
    {
        state = target;
        stateTime = normalizedStart * target.length;
        finished = false;
    }

    // A one-shot state may name a method that its object's components receive when it ends, the way clips carry
    // events; scenes use it to hear that an animation is over.
    private void SendEndMessage(AnimatorState ended)
    {
        if (ended.endMessage.Length == 0) return;
        var components = gameObject.GetComponents<MonoBehaviour>();
        foreach (var component in components)
        {
            var key = (component.GetType(), ended.endMessage);
            MethodInfo? method;
            lock (MessageCache)
            {
                if (!MessageCache.TryGetValue(key, out method))
                {
                    method = key.Item1.GetMethod(ended.endMessage, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                    MessageCache[key] = method;
                }
            }
            method?.Invoke(component, null);
        }
    }
}
