/*
 * Answers tracking-authorization requests through one registered handler, which has to be set
 * before a request is made or the answer is dropped. EnableIDFATracking replies inside the
 * caller's own call, so the handler runs before it returns. HandleIOS14_5 instead replays a status
 * read from PlayerPrefs, and only when the stored flags allow it. Both paths send the same NoIdfa
 * constant, so only the status can differ.
 */
using Aftermath.Engine;
using LumoxSDK.LumoLoggingFeature;

namespace LumoxSDK;

/// <summary>
/// Passes a granted consent through the platform's tracking-authorization step. The desktop has no such prompt,
/// so every request is answered at once with NOT_ENABLED and no advertising identifier.
/// </summary>
public class IDFATrackerFeature : MonoBehaviour
{
    public IIDFAInternal? internal_handler;
    public bool trackingEnable;
    /// <summary>
    /// Keys a saved flag: under a changed name the old value is no longer found, and the next
    /// HandleIOS14_5 call acts as a first launch.
    /// </summary>
    public string idfa_open_playerpref_key = "FIRST_IDFA_POPUP_DISPLAY";
    public string idfa_closed_playerpref_key = "IDFA_POPUP_CLOSED";
    public string authorization_status_key = "AUTH_STATUS";

    public void SetIDFAInternal(IIDFAInternal pInternal_handler)
    {
        // The handler is held twice: here for this component's answers, and in the framework's
        // per-world slot, where a later registration replaces it.
        internal_handler = pInternal_handler;
        IDFATrackerFramework.SetDelegate(pInternal_handler);
    }

    public void EnableIDFATracking(bool enable)
    {
        LumoLog.Log("Not iOS, going into callback", LumoLogLevel.DEBUG);
        if (internal_handler is null)
        {
            LumoLog.Log("[IDFA] No handler set: the tracking answer has nobody to go to", LumoLogLevel.WARNING);
            return;
        }
        internal_handler.AuthorizationReceived(AuthorizationStatus.NOT_ENABLED, IDFATrackerFramework.NoIdfa);
    }

    public bool IsIDFAAvailable() => false;

    public string GetIDFA() => IDFATrackerFramework.NoIdfa;

    public bool IsATTRequired()
    {
        LumoLog.Log("[IDFA] not an iOS Device", LumoLogLevel.DEBUG);
        return false;
    }

    /// <summary>Launch-time bookkeeping of a tracking prompt, for platforms that have one.</summary>
    public void HandleIOS14_5()
    {
        // Missing keys read as 0. With shown 0 the call only saves the flag and reports nothing;
        // with shown 1 and closed 0 it returns silently; with shown 1 and closed 1 it goes on to
        // the stored status.
        int shown = PlayerPrefs.GetInt(idfa_open_playerpref_key, 0);
        int closed = PlayerPrefs.GetInt(idfa_closed_playerpref_key, 0);
        if (shown == 0)
        {
            PlayerPrefs.SetInt(idfa_open_playerpref_key, 1);
            PlayerPrefs.Save();
            return;
        }
        if (closed == 0) return;
        string stored = PlayerPrefs.GetString(authorization_status_key, nameof(AuthorizationStatus.NOT_DETERMINED));
        if (!TryParseName(stored, out var status))
        {
            LumoLog.Log("[IDFA] Stored authorization status '" + stored + "' is unknown; NOT_DETERMINED is used", LumoLogLevel.WARNING);
            status = AuthorizationStatus.NOT_DETERMINED;
        }
        internal_handler?.AuthorizationReceived(status, IDFATrackerFramework.NoIdfa);
    }

    /// <summary>Enumerator names only, letter case ignored; numbers are not names.</summary>
    private static bool TryParseName(string text, out AuthorizationStatus status)
    {
        // Comparing with each name keeps numeric text out, which Enum.TryParse would accept:
        // "denied" gives DENIED, while "2" matches nothing and returns false.
        foreach (var candidate in Enum.GetValues<AuthorizationStatus>())
        {
            if (!string.Equals(candidate.ToString(), text, StringComparison.OrdinalIgnoreCase)) continue;
            status = candidate;
            return true;
        }
        status = AuthorizationStatus.NOT_DETERMINED;
        return false;
    }
}
