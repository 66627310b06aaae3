using Aftermath.Engine;

/// <summary>
/// A job that runs through Begin, TransitionIn, Action, TransitionOut and End, one step per frame.
/// Each frame the step's operation runs, then the event of the step read at the start of the frame fires.
/// Composites build their sub-actions on their own object with <see cref="CreateAction{T}"/> and chain them through events.
/// </summary>
public class CharacterAction : MonoBehaviour
{
    public enum State
    {
        None = 0,
        Begin = 100,
        TransitionIn = 200,
        Action = 300,
        TransitionOut = 400,
        End = 500,
    }

    public sealed class BeginEvent : GameEvent { }
    public sealed class TransitionInEvent : GameEvent { }
    public sealed class ActionEvent : GameEvent { }
    public sealed class TransitionOutEvent : GameEvent { }
    public sealed class EndEvent : GameEvent { }

    public BeginEvent onBegin = new();
    public TransitionInEvent onTransitionIn = new();
    public ActionEvent onAction = new();
    public TransitionOutEvent onTransitionOut = new();
    public EndEvent onEnd = new();

    private State currentState = State.None;

    public State CurrentState => currentState;

    /// <summary>Starts a run from whatever step the action is in; nothing happens until the next frame.</summary>
    public void Begin() => currentState = State.Begin;

    public void NextState()
    {
        currentState = currentState switch
        {
            State.Begin => State.TransitionIn,
            State.TransitionIn => State.Action,
            State.Action => State.TransitionOut,
            State.TransitionOut => State.End,
            State.End => State.None,
            _ => currentState,
        };
    }

    protected override void Update() => Step();

    /// <summary>Advances one step; composites override it to refresh their sub-actions after stepping.</summary>
    protected virtual void Step()
    {
        switch (currentState)
        {
            case State.Begin:
                OnBegin();
                onBegin.Invoke();
                break;
            case State.TransitionIn:
                OnTransitionIn();
                onTransitionIn.Invoke();
                break;
            case State.Action:
                OnAction();
                onAction.Invoke();
                break;
            case State.TransitionOut:
                OnTransitionOut();
                onTransitionOut.Invoke();
                break;
            case State.End:
                OnEnd();
                onEnd.Invoke();
                break;
        }
    }

    public virtual void ResetState() => currentState = State.None;

    protected virtual void OnBegin() => NextState();

    protected virtual void OnTransitionIn() => NextState();

    protected virtual void OnAction() { }

    protected virtual void OnTransitionOut() => NextState();

    protected virtual void OnEnd() => NextState();

    /// <summary>Adds a sub-action of kind T to this action's object; it lives and dies with it.</summary>
    protected T CreateAction<T>() where T : CharacterAction, new() => gameObject.AddComponent<T>();
}
