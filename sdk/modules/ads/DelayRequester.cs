using System.Collections;
using System.Globalization;
using Aftermath.Engine;
using LumoxSDK.LumoLoggingFeature;

namespace LumoxSDK.AdsMediationModule;

/// <summary>Exponential back-off for a unit's ad requests: from a reset the waits are 0, 0.5, 1, 2, 4 ... seconds.</summary>
public sealed class DelayRequester(MonoBehaviour mono, AdFormat pFormat)
{
    /// <summary>A request the delayer sends when its wait ends.</summary>
    public delegate void Request();

    private const int ResetPower = -2;

    public Request? request;
    public readonly MonoBehaviour mono = mono;
    public int powerOfTwo = ResetPower;
    public readonly AdFormat format = pFormat;

    public float CalculateWaitTime() => powerOfTwo == ResetPower ? 0f : MathF.Pow(2f, powerOfTwo);

    public void Ask(Request pRequest)
    {
        request = pRequest;
        mono.StartCoroutine(WaitThenRequest());
    }

    public void Reset()
    {
        LumoLog.Log(string.Format(CultureInfo.InvariantCulture, "Ad request delayer reset for {0}", format), LumoLogLevel.DEBUG);
        powerOfTwo = ResetPower;
    }

    private IEnumerator WaitThenRequest()
    {
        float wait = CalculateWaitTime();
        LumoLog.Log(string.Format(CultureInfo.InvariantCulture, "Waiting {0} seconds before requesting {1}", wait, format), LumoLogLevel.DEBUG);
        // Scaled game time: while the game is paused (time scale 0) the wait does not advance.
        yield return new WaitForSeconds(wait);
        powerOfTwo++;
        request?.Invoke();
    }
}
