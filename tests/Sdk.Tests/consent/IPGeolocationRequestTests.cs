/*
 * Drives the geolocation request against a local server and records every callback in one list, so
 * that a second callback, or one of the wrong kind, breaks the comparison. Frames advance through
 * the SDK host; the time limit tests also replace the web client's clock and move it by hand. They
 * first step a frame to send the request and wait for its arrival, and then advance the clock.
 */
using Aftermath.Engine;
using LumoxSDK.IPGeolocation;
using Microsoft.Extensions.Time.Testing;

namespace Sdk.Tests.consent;

/// <summary>The request on its own: exactly one of its two callbacks, whatever the answer, within its time limit.</summary>
public sealed class IPGeolocationRequestTests : IDisposable
{
    private readonly SdkWorld sdk = new();
    private readonly List<string> endings = new();

    public void Dispose() => sdk.Dispose();

    private IPGeolocationRequest Start(string url, float timeoutSeconds = 10f)
    {
        var request = new GameObject("geo").AddComponent<IPGeolocationRequest>();
        // Address and limit are set before GeolocateUser, which starts the request.
        request.serviceUrl = url;
        request.timeoutSeconds = timeoutSeconds;
        request.GeolocateUser(law => endings.Add("completion " + law.law), error => endings.Add("failure " + error));
        return request;
    }

    /// <summary>Runs until a callback came, then a few frames more, so a second callback would show too.</summary>
    private void RunToTheEnd()
    {
        Assert.True(ConsentRig.RunUntil(sdk.Host, () => endings.Count > 0));
        sdk.Host.Step(5);
    }

    [Fact]
    public void AnUnparsableBodyCallsTheFailureCallbackOnly()
    {
        using var server = GeolocationServer.Answering("{\"law\": GDPR");
        Start(server.Url);
        RunToTheEnd();
        Assert.StartsWith("failure the answer is not JSON", Assert.Single(endings));
    }

    /// <summary>
    /// The charset label must not decide the outcome: the body is plain ASCII and is still read as
    /// GDPR under a refused or unknown name.
    /// </summary>
    [Theory]
    [InlineData("application/json; charset=utf-7")]
    [InlineData("application/json; charset=\"utf-7\"")]
    [InlineData("application/json; charset=unicode-1-1-utf-7")]
    [InlineData("application/json; charset=no-such-charset")]
    public void AnAnswerInACharsetThePlatformRefusesStillEndsInOneCallback(string contentType)
    {
        using var server = GeolocationServer.Answering("{\"law\":\"GDPR\"}", contentType: contentType);
        Start(server.Url);
        RunToTheEnd();
        Assert.Equal(["completion GDPR"], endings);
    }

    [Theory]
    [InlineData(10f, "completion GDPR")]
    [InlineData(1f, "failure Request timeout after 1 s")]
    public void TheTimeLimitRunsOnTheWebClientsClock(float limitSeconds, string ending)
    {
        var clock = new FakeTimeProvider();
        WebClient.Of(sdk.World).Time = clock;
        using var server = GeolocationServer.Gated("{\"law\":\"GDPR\"}");
        Start(server.Url, limitSeconds);
        sdk.Host.Step();
        // This wait uses real time, as the socket does; the fake clock governs the request's
        // limit.
        Assert.True(server.RequestArrived.Wait(TimeSpan.FromSeconds(10)));

        clock.Advance(TimeSpan.FromSeconds(2)); // the service takes 2 s to answer
        // With a limit of 1 s, the 2 s already passed end the request in this frame, before the
        // answer is released. With 10 s it stays open and completes.
        sdk.Host.Step();
        server.Release();
        RunToTheEnd();

        Assert.Equal([ending], endings);
    }

    [Fact]
    public void AServiceThatNeverAnswersEndsInTheFailureCallbackWhenTheLimitPasses()
    {
        var clock = new FakeTimeProvider();
        WebClient.Of(sdk.World).Time = clock;
        using var server = GeolocationServer.Silent();
        Start(server.Url);
        sdk.Host.Step();
        Assert.True(server.RequestArrived.Wait(TimeSpan.FromSeconds(10)));

        clock.Advance(TimeSpan.FromSeconds(9.9));
        sdk.Host.Step(3);
        Assert.Empty(endings);
        // 9.9 s plus 0.1 s makes exactly 10 s, so reaching the limit already counts as a timeout.
        clock.Advance(TimeSpan.FromSeconds(0.1));
        RunToTheEnd();

        Assert.Equal(["failure Request timeout after 10 s"], endings);
    }
}
