namespace Aftermath.Engine;

/// <summary>
/// Adds content-bound listeners to events and remembers them per event, so that copying an object can bind the
/// same calls to the copy's targets (listeners added by code are not copied).
/// </summary>
internal static class PersistentListeners
{
    public static void Add(object evt, PersistentCall call)
    {
        if (evt is not IBoundEvent bound) throw new ArgumentException($"{evt.GetType().Name} is not an event", nameof(evt));
        bound.Bind(call);
    }

    public static IReadOnlyList<PersistentCall> Of(object evt) => evt is IBoundEvent bound ? bound.BoundCalls : [];
}
