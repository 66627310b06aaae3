namespace Aftermath.Engine;

/// <summary>
/// An event that keeps the calls content bound to it, so that a copy of its object can bind the same calls to the
/// copy's targets. Kept on the event itself: a table beside the events held a weak handle for every event ever
/// bound, which each collection had to visit.
/// </summary>
internal interface IBoundEvent
{
    IReadOnlyList<PersistentCall> BoundCalls { get; }

    void Bind(PersistentCall call);
}
