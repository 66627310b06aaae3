/*
 * Checks the growing delay that DelayRequester puts before ad requests. Ask stores a request and
 * starts a wait on a host behaviour; when the wait ends, the stored request is called. The tests
 * advance the engine themselves, so waits are measured in engine time and not by a real clock.
 */
using Aftermath.Engine;
using LumoxSDK.AdsMediationModule;
using LumoxSDK.LumoLoggingFeature;

namespace Sdk.Tests.modules;

public class DelayRequesterTests
{
    /// <summary>
    /// Has no behaviour of its own; it only gives the delayer a component to run its waits on.
    /// </summary>
    private sealed class Host : MonoBehaviour;

    /// <summary>
    /// Also the precision of the measurement: a wait can end only on a frame, so up to one frame
    /// late.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>Asks, waits for the request, and returns how long it took in engine time.</summary>
    private static float AskAndWait(SdkWorld sdk, DelayRequester delayer)
    {
        bool done = false;
        double asked = Time.timeAsDouble;
        delayer.Ask(() => done = true);
        Assert.True(sdk.Host.RunUntil(() => done, 1000));
        return (float)(Time.timeAsDouble - asked);
    }

    [Fact]
    public void SuccessiveAsksWaitTwiceAsLongEachTimeAndAResetStartsAgainAtZero()
    {
        using var sdk = new SdkWorld();
        sdk.Host.FixedDelta = Frame;
        LumoLog.level = LumoLogLevel.DEBUG;
        var delayer = new DelayRequester(new GameObject("host").AddComponent<Host>(), AdFormat.RV);

        var waits = Enumerable.Range(0, 5).Select(_ => AskAndWait(sdk, delayer)).ToArray();
        delayer.Reset();
        float afterReset = AskAndWait(sdk, delayer);

        float[] expected = [0f, 0.5f, 1f, 2f, 4f];
        // After a first wait of 0 the delay doubles from 0.5. Each may overrun by one frame, plus
        // a millisecond for rounding: the fourth must lie between 2 and 2.051 seconds.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(waits[i], expected[i], expected[i] + Frame + 1e-3f);
        Assert.InRange(afterReset, 0f, Frame + 1e-3f);
        Assert.Equal(
            ["Waiting 0 seconds before requesting RV", "Waiting 0.5 seconds before requesting RV", "Waiting 1 seconds before requesting RV",
             "Waiting 2 seconds before requesting RV", "Waiting 4 seconds before requesting RV", "Ad request delayer reset for RV", "Waiting 0 seconds before requesting RV"],
            sdk.Log.Messages.Select(m => m["[LumoLog - DEBUG] ".Length..]));
    }

    [Fact]
    public void TwoAsksBeforeTheWaitEndsBothCallTheRequestStoredLast()
    {
        using var sdk = new SdkWorld();
        var delayer = new DelayRequester(new GameObject("host").AddComponent<Host>(), AdFormat.INTER);
        var calls = new List<string>();

        delayer.Ask(() => calls.Add("first"));
        delayer.Ask(() => calls.Add("second"));
        sdk.Host.Step(2);

        // Each wait reads the stored request when it ends, not when it was asked, so the second
        // Ask replaces the first one's request but does not cancel its wait.
        Assert.Equal(["second", "second"], calls);
        // Two asks have raised the exponent to 0, so the next wait would be 2^0 = 1 second, the
        // third step of the sequence.
        Assert.Equal(0, delayer.powerOfTwo);
    }

    [Fact]
    public void APendingWaitHoldsWhileTheGameTimeScaleIsZero()
    {
        using var sdk = new SdkWorld();
        sdk.Host.FixedDelta = Frame;
        // Starting at exponent 0 gives a wait of 1 second, long enough to be caught pending; a
        // fresh delayer would wait 0.
        var delayer = new DelayRequester(new GameObject("host").AddComponent<Host>(), AdFormat.BANNER) { powerOfTwo = 0 };
        bool done = false;

        delayer.Ask(() => done = true);
        Time.timeScale = 0f;
        sdk.Host.RunFor(5f);
        Assert.False(done);
        Time.timeScale = 1f;
        // Covers the full second plus the frame on which the wait ends.
        sdk.Host.RunFor(1.1f);
        Assert.True(done);
    }
}
