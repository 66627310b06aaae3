/*
 * Passes analytics events to network adapters found by type, behind a consent flag. ConsentUpdate
 * stores the flag and on a grant runs Init, which fills the shared network list and starts what is
 * in it; on a withdrawal it empties the adapters' stores. TrackEvent checks the flag before it
 * hands an event to one network, picked by ID, or to the whole list. Each adapter then decides
 * whether to send the event or to keep it.
 */
using System.Text;
using LumoxSDK.LumoLoggingFeature;

namespace LumoxSDK.AnalyticsModule;

/// <summary>
/// Sends named events to every analytics network, or to one named network. The networks are created at the
/// first consent grant; a later grant starts (activates) the same networks again rather than adding copies. From the
/// moment consent is withdrawn no event reaches a network, until consent is granted again.
/// </summary>
[KindOrder(1)]
public class AnalyticsModule : ModuleWithConsent
{
    public const string ModuleIdentifier = "Analytics";

    public readonly List<AnalyticsSDK> networks = new();

    public override string Identifier
    {
        get => ModuleIdentifier;
        protected set { }
    }

    public override void ConsentUpdate(bool status)
    {
        LumoLog.Log("[AnalyticsModule] Consent is " + status + " before module Initialization.", LumoLogLevel.DEBUG);
        ConsentStatut = status;
        if (status)
        {
            Init();
            return;
        }
        // Events kept while a network was starting were taken under the consent now withdrawn: none is sent later.
        foreach (var network in networks) network.storedEvent.Clear();
    }

    public void Init()
    {
        // The check compares exact runtime types, so a second grant finds each kind present and
        // adds no copy. CreateInstance needs a public parameterless constructor on the adapter and
        // throws without one.
        foreach (var kind in AttributeListFinder.GetAllDerivedTypes(AttributeListFinder.SdkModules, typeof(AnalyticsSDK)))
            if (!HasNetworkOfKind(kind)) networks.Add((AnalyticsSDK)Activator.CreateInstance(kind)!);
        if (networks.Count == 0)
        {
            LumoLog.Log("[AnalyticsModule] Trying to init networks with an empty network list.", LumoLogLevel.WARNING);
            return;
        }
        // Runs at each grant, also for networks that are already started, so an adapter's Init has
        // to accept repeated calls.
        foreach (var network in networks)
        {
            LumoLog.Log("[AnalyticsModule] Init network " + network.ID, LumoLogLevel.DEBUG);
            network.Init();
        }
    }

    public void TrackEvent(string eventName, Dictionary<string, object>? eventParam, string? specificNetwork)
    {
        LumoLog.Log("[AnalyticsModule] Tracking event " + eventName, LumoLogLevel.INFOS);
        // The parameter text is built only when the level is above INFOS, which spares quieter
        // settings the string work on each event.
        if (LumoLog.level > LumoLogLevel.INFOS)
        {
            if (eventParam is not null) LumoLog.Log("[AnalyticsModule] Event params:" + DumpParameters(eventParam), LumoLogLevel.DEBUG);
            else LumoLog.Log("[AnalyticsModule] Event without parameters", LumoLogLevel.INFOS);
        }
        if (!ConsentStatut)
        {
            LumoLog.Log("[AnalyticsModule] Event " + eventName + " dropped: the module has no consent", LumoLogLevel.DEBUG);
            return;
        }
        if (specificNetwork is not null)
        {
            LumoLog.Log("[AnalyticsModule] Event have specific network: " + specificNetwork, LumoLogLevel.INFOS);
            var network = FindNetworkInList(specificNetwork);
            // An unknown ID drops the event instead of sending it to the other networks; the
            // lookup has already logged the warning.
            if (network is null) return;
            LumoLog.Log("[AnalyticsModule] Tracking event on specific network " + network.GetType().FullName, LumoLogLevel.INFOS);
            network.TrackEvent(eventName, eventParam);
            return;
        }
        foreach (var network in networks)
        {
            LumoLog.Log("[AnalyticsModule] Tracking event on network " + network.GetType().FullName, LumoLogLevel.INFOS);
            network.TrackEvent(eventName, eventParam);
        }
    }

    /// <summary>
    /// Matches the ID exactly, case included, and returns the first hit; a miss gives null, which
    /// callers must check.
    /// </summary>
    public AnalyticsSDK? FindNetworkInList(string specificNetwork)
    {
        foreach (var network in networks)
            if (network.ID == specificNetwork) return network;
        LumoLog.Log("[AnalyticsModule] Didn't find specific network " + specificNetwork + " in the network list.", LumoLogLevel.WARNING);
        return null;
    }

    private bool HasNetworkOfKind(Type kind)
    {
        foreach (var network in networks)
            if (network.GetType() == kind) return true;
        return false;
    }

    /// <summary>
    /// A dictionary with level = 3 gives " (level,3) "; a null value leaves nothing after the
    /// comma.
    /// </summary>
    private static string DumpParameters(Dictionary<string, object> eventParam)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in eventParam) text.Append(" (").Append(key).Append(',').Append(value).Append(") ");
        return text.ToString();
    }
}
