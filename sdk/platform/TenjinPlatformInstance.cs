/*
 * Notes consent, connection and event calls in properties and counters, and sends each to the
 * recorder it was given. Each record carries the instance number, which tells instances apart when
 * they share a recorder.
 */
namespace LumoxSDK.Platform;

/// <summary>The attribution stand-in's instance for one API key: consent, connection and events.</summary>
public sealed class TenjinPlatformInstance
{
    private readonly PlatformEventRecorder recorder;

    internal TenjinPlatformInstance(PlatformEventRecorder recorder, int number)
    {
        this.recorder = recorder;
        // GetInstance passes its instance count plus one, so the first key gets number 1.
        Number = number;
    }

    public int Number { get; }

    public bool OptedIn { get; private set; }

    public int OptInCount { get; private set; }

    public int ConnectCount { get; private set; }

    public void OptIn()
    {
        OptedIn = true;
        // Counts calls, not changes of state: opting in twice gives 2, and OptOut leaves the count
        // alone.
        OptInCount++;
        recorder.Record("opt_in", ("instance", Number));
    }

    public void OptOut()
    {
        OptedIn = false;
        recorder.Record("opt_out", ("instance", Number));
    }

    public void Connect()
    {
        ConnectCount++;
        recorder.Record("connect", ("instance", Number));
    }

    public void SendEvent(string eventName) => recorder.Record("event", ("instance", Number), ("name", eventName));

    public void SendEvent(string eventName, string value) => recorder.Record("event", ("instance", Number), ("name", eventName), ("value", value));
}
