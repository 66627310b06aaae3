namespace Aftermath.Engine;

/// <summary>
/// An ordered list of parameterless listeners. Invoking calls them in the order they were added; a listener
/// added or removed during an invoke takes effect from the next invoke, so changing the list while it runs is safe.
/// Each event field of a component is its own subclass, named after its purpose.
/// </summary>
public class GameEvent : IBoundEvent
{
    private Action[] listeners = [];
    private List<PersistentCall>? boundCalls;

    IReadOnlyList<PersistentCall> IBoundEvent.BoundCalls => boundCalls ?? (IReadOnlyList<PersistentCall>)[];

    void IBoundEvent.Bind(PersistentCall call)
    {
        AddListener(call.Invoke);
        (boundCalls ??= new()).Add(call);
    }

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener) => listeners = [.. listeners, listener];

    public void RemoveListener(Action listener)
    {
        int index = Array.IndexOf(listeners, listener);
        if (index < 0) return;
        var copy = new List<Action>(listeners);
        copy.RemoveAt(index);
        listeners = copy.ToArray();
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i]();
    }
}

/// <summary>An ordered list of listeners that take one argument; see <see cref="GameEvent"/>.</summary>
public class GameEvent<T> : IBoundEvent
{
    private Action<T>[] listeners = [];
    private List<PersistentCall>? boundCalls;

    IReadOnlyList<PersistentCall> IBoundEvent.BoundCalls => boundCalls ?? (IReadOnlyList<PersistentCall>)[];

    void IBoundEvent.Bind(PersistentCall call)
    {
        AddListener(call.Invoke<T>);
        (boundCalls ??= new()).Add(call);
    }

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener) => listeners = [.. listeners, listener];

    public void RemoveListener(Action<T> listener)
    {
        int index = Array.IndexOf(listeners, listener);
        if (index < 0) return;
        var copy = new List<Action<T>>(listeners);
        copy.RemoveAt(index);
        listeners = copy.ToArray();
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T argument)
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i](argument);
    }
}
