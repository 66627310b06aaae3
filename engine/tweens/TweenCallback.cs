using System.Runtime.CompilerServices;

namespace Aftermath.Engine;

/// <summary>
/// A callback with an optional state argument, so callers can pass their object instead of capturing it in a closure.
/// </summary>
internal struct TweenCallback
{
    private Delegate? function;
    private object? state;
    private bool hasState;

    public readonly bool IsSet => function is not null;

    public void Set(Action? action)
    {
        function = action;
        state = null;
        hasState = false;
    }

    public void Set<T>(T argument, Action<T>? action) where T : class
    {
        function = action;
        state = argument;
        hasState = action is not null;
    }

    public void Clear() => this = default;

    public readonly void Invoke()
    {
        if (function is null) return;
        // Action<T> over a reference type shares its calling shape with Action<object>; the state is a T.
        if (hasState) Unsafe.As<Action<object?>>(function)(state);
        else Unsafe.As<Action>(function)();
    }
}
