using System.Reflection;

namespace Aftermath.Engine;

/// <summary>A listener bound in a content file: a method of a target object, with a constant argument or the event's own.</summary>
internal sealed class PersistentCall(Object target, MethodInfo method, object? argument, PersistentCall.Mode mode)
{
    internal enum Mode
    {
        NoArgument,
        Constant,
        EventArgument,
    }

    private readonly object?[] constantArguments = mode == Mode.Constant ? [argument] : [];
    private Action? direct;

    public Object Target { get; } = target;
    public MethodInfo Method { get; } = method;
    public object? Argument { get; } = argument;
    public Mode CallMode { get; } = mode;

    public PersistentCall WithTarget(Object newTarget) => new(newTarget, Method, Argument, CallMode);

    /// <summary>Calls the method unless its target has been destroyed since the binding was made.</summary>
    public void Invoke()
    {
        if (Target.IsDestroyed) return;
        if (CallMode == Mode.NoArgument && Method.ReturnType == typeof(void))
        {
            direct ??= (Action)Delegate.CreateDelegate(typeof(Action), Target, Method);
            direct();
            return;
        }
        Call(constantArguments);
    }

    public void Invoke<T>(T eventArgument)
    {
        if (CallMode != Mode.EventArgument)
        {
            Invoke();
            return;
        }
        if (Target.IsDestroyed) return;
        Call([eventArgument]);
    }

    private void Call(object?[] arguments)
    {
        try { Method.Invoke(Target, arguments); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
        }
    }
}
