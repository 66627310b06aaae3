/*
 * Keeps events that a network cannot send yet. TrackEvent asks CheckIfNetworkAvailable and either
 * logs the event or adds it to storedEvent. The adapter itself must call TrackStoreEvents once its
 * network is up, which sends the kept events in arrival order.
 */
using LumoxSDK.LumoLoggingFeature;

namespace LumoxSDK.AnalyticsModule;

/// <summary>An analytics network adapter: sends events when the network is available and stores them otherwise.</summary>
public abstract class AnalyticsSDK
{
    public readonly List<(string EventName, Dictionary<string, object>? Parameters)> storedEvent = new();

    public abstract string ID { get; }

    public abstract void Init();

    /// <summary>
    /// Keeps the dictionary itself, not a copy, so changes made to it before the replay show up in
    /// what is sent.
    /// </summary>
    public virtual void StoreEvent(string eventName, Dictionary<string, object>? parameters) => storedEvent.Add((eventName, parameters));

    public virtual void TrackStoreEvents()
    {
        LumoLog.Log("[AnalyticsModule] Tracking Stored Events for network " + ID, LumoLogLevel.DEBUG);
        // Copied first: a network may store again while it replays.
        var pending = storedEvent.ToArray();
        // Cleared before the replay, so an event stored during it stays for the next one.
        storedEvent.Clear();
        foreach (var (eventName, parameters) in pending) LogEvent(eventName, parameters);
    }

    public virtual void TrackEvent(string eventName, Dictionary<string, object>? eventParam)
    {
        if (CheckIfNetworkAvailable())
        {
            LogEvent(eventName, eventParam);
            return;
        }
        LumoLog.Log("[AnalyticsModule] StoreEvent " + eventName + " for network " + ID, LumoLogLevel.DEBUG);
        StoreEvent(eventName, eventParam);
    }

    public abstract void LogEvent(string eventName, Dictionary<string, object>? eventParam);

    public abstract bool CheckIfNetworkAvailable();
}
