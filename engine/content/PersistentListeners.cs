using System.Reflection;
using System.Runtime.CompilerServices;

namespace Aftermath.Engine;

/// <summary>
/// Adds content-bound listeners to events and remembers them per event, so that copying an object can bind the
/// same calls to the copy's targets (listeners added by code are not copied).
/// </summary>
internal static class PersistentListeners
{
    private static readonly ConditionalWeakTable<object, List<PersistentCall>> Bound = new();

    public static void Add(object evt, PersistentCall call)
    {
        switch (evt)
        {
            case GameEvent plain:
                plain.AddListener(call.Invoke);
                break;
            default:
                var argument = ValueReader.EventArgumentType(evt.GetType())
                    ?? throw new ArgumentException($"{evt.GetType().Name} is not an event", nameof(evt));
                var adder = typeof(PersistentListeners).GetMethod(nameof(AddTyped), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(argument);
                adder.Invoke(null, [evt, call]);
                break;
        }
        Bound.GetOrCreateValue(evt).Add(call);
    }

    private static void AddTyped<T>(GameEvent<T> evt, PersistentCall call) => evt.AddListener(call.Invoke<T>);

    public static IReadOnlyList<PersistentCall> Of(object evt) => Bound.TryGetValue(evt, out var list) ? list : [];
}
