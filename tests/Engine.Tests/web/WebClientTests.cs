/*
 * Checks the engine's web requests against a local server, together with charset decoding and the
 * opening of addresses in the system browser. Most request tests go through one helper that sends
 * the request, steps the host until the completion callback has run and checks on which thread and
 * in which frame it ran. The timeout test steps by hand instead, because it drives the client with
 * a fake clock, and the coroutine test lets a component wait for the answer.
 */
using System.Text;
using Aftermath.Engine;
using Microsoft.Extensions.Time.Testing;

namespace Engine.Tests.web;

public class WebClientTests
{
    private sealed record Delivery(WebRequest Request, bool OnMainThread, int Frame);

    /// <summary>
    /// Sends a GET and returns the request as its completion callback saw it. The callback fills a
    /// captured variable, which doubles as the stop condition for stepping the host. The wait is
    /// limited in real time, not in frames, because the answer comes over a real socket.
    /// </summary>
    private static Delivery Fetch(HeadlessHost host, string url, int timeoutSeconds = 0)
    {
        var request = WebRequest.Get(url);
        request.chunkedTransfer = false;
        request.timeout = timeoutSeconds;
        Delivery? delivery = null;
        int sentAt = host.World.Clock.frameCount;
        request.SendWebRequest().completed += op => delivery = new(op.webRequest, host.World.IsMainThread, host.World.Clock.frameCount);
        Assert.True(host.RunUntilPosted(() => delivery is not null, TimeSpan.FromSeconds(20)));
        Assert.NotNull(delivery);
        Assert.True(delivery.OnMainThread);
        // Completion has to come in a later frame than the sending, so a callback run inside
        // SendWebRequest would fail here.
        Assert.True(delivery.Frame > sentAt);
        return delivery;
    }

    [Fact]
    public void JsonBodyArrivesAsTextOnTheMainThread()
    {
        using var server = new TinyHttpServer();
        using var host = new HeadlessHost();
        var request = Fetch(host, server.Url("/iploc/")).Request;
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("{\"law\":\"GDPR\"}", request.text);
        Assert.Null(request.error);
    }

    /// <summary>
    /// A status that did arrive is kept even when the body is refused: both 5000-byte bodies exceed
    /// the 1000-byte limit and report 200 with DataProcessingError, one announced by its
    /// Content-Length, the other noticeable only while reading. The ftp address never gets an
    /// answer, so its status is 0.
    /// </summary>
    [Theory]
    [InlineData("/fail", WebRequestResult.ProtocolError, 500, "500 Internal Server Error")]
    [InlineData("/moved", WebRequestResult.ProtocolError, 302, "not followed")]
    [InlineData("/big-declared", WebRequestResult.DataProcessingError, 200, "1000-byte limit")]
    [InlineData("/big-streamed", WebRequestResult.DataProcessingError, 200, "1000-byte limit")]
    [InlineData("ftp://127.0.0.1/file", WebRequestResult.ConnectionError, 0, "http and https")]
    public void FailuresAreReportedWithTheirErrorText(string path, WebRequestResult result, int status, string errorPart)
    {
        using var server = new TinyHttpServer();
        using var host = new HeadlessHost();
        WebClient.Of(host.World).Settings.MaxBodyBytes = 1000;
        // Rows beginning with a slash are paths on the test server; the others are complete
        // addresses and are used unchanged.
        var request = Fetch(host, path.StartsWith('/') ? server.Url(path) : path).Request;
        Assert.Equal(result, request.result);
        Assert.Equal(status, request.responseCode);
        Assert.Contains(errorPart, request.error);
    }

    [Fact]
    public void ErrorStatusKeepsItsBody()
    {
        using var server = new TinyHttpServer();
        using var host = new HeadlessHost();
        Assert.Equal("{\"message\":\"broken\"}", Fetch(host, server.Url("/fail")).Request.text);
    }

    [Fact]
    public void SilentServerRunsIntoTheTimeLimitOfTheClientsClock()
    {
        using var server = new TinyHttpServer();
        using var host = new HeadlessHost();
        var clock = new FakeTimeProvider();
        // Set before sending, so that the time limit of this request is measured on the fake
        // clock, which moves only through Advance. The server stays silent for ten real seconds,
        // so the ending has to come from the clock.
        WebClient.Of(host.World).Time = clock;
        var request = WebRequest.Get(server.Url("/slow"));
        request.timeout = 2;
        int endings = 0;
        request.SendWebRequest().completed += _ => endings++;

        // 1999 ms is one short of the 2 s limit, so three frames pass without an ending; the last
        // millisecond reaches 2000 and a single frame then delivers it.
        clock.Advance(TimeSpan.FromMilliseconds(1999));
        host.Step(3);
        Assert.False(request.isDone);
        clock.Advance(TimeSpan.FromMilliseconds(1));
        host.Step();

        // The count of 1 shows that the callback ran once, not again for a late answer.
        Assert.Equal((WebRequestResult.ConnectionError, 1), (request.result, endings));
        Assert.Equal("Request timeout after 2 s", request.error);
    }

    [Fact]
    public void AnAnswerInACharsetThePlatformRefusesStillEndsTheRequest()
    {
        using var server = new TinyHttpServer();
        using var host = new HeadlessHost();
        var request = Fetch(host, server.Url("/utf7"), timeoutSeconds: 10).Request;
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal("{\"law\":\"GDPR\"}", request.text);
    }

    // Encoding lookup throws ArgumentException for a name no encoding has and NotSupportedException for one the
    // platform refuses; decoding itself could throw DecoderFallbackException on bad bytes with a throwing fallback.
    [Theory]
    [InlineData("utf-7")]
    [InlineData("\"utf-7\"")]
    [InlineData("unicode-1-1-utf-7")]
    [InlineData("x-unicode-2-0-utf-7")]
    [InlineData("no-such-charset")]
    [InlineData("\"\"")]
    [InlineData("utf-8")]
    [InlineData("iso-8859-1")]
    [InlineData(null)]
    public void DecodingNeverThrows(string? charset)
        => Assert.Equal("{\"law\":\"GDPR\"}", WebClient.Decode(Encoding.ASCII.GetBytes("{\"law\":\"GDPR\"}"), charset));

    /// <summary>
    /// 0xFF cannot occur in UTF-8, so just that byte turns into U+FFFD and its neighbours survive.
    /// </summary>
    [Fact]
    public void BytesThatDoNotDecodeBecomeReplacementCharacters()
        => Assert.Equal("a\uFFFDb", WebClient.Decode([(byte)'a', 0xFF, (byte)'b'], "utf-8"));

    [Fact]
    public void CoroutineWaitsForTheAnswer()
    {
        using var server = new TinyHttpServer();
        using var host = new HeadlessHost();
        var waiter = new GameObject("w").AddComponent<Waiter>();
        // Start has not run yet when AddComponent returns; it runs during the stepping below and
        // finds the address set here.
        waiter.url = server.Url("/iploc/");
        Assert.True(host.RunUntilPosted(() => waiter.body is not null, TimeSpan.FromSeconds(20)));
        Assert.Equal("{\"law\":\"GDPR\"}", waiter.body);
    }

    private sealed class Waiter : MonoBehaviour
    {
        public string url = "";
        /// <summary>
        /// Stays null until the coroutine resumes, which is what the test waits for.
        /// </summary>
        public string? body;

        protected override void Start() => StartCoroutine(Run());

        private System.Collections.IEnumerator Run()
        {
            var request = WebRequest.Get(url);
            // Yielding the operation suspends the coroutine until the request has ended, so the
            // text can be read right after it.
            yield return request.SendWebRequest();
            body = request.text;
        }
    }

    [Theory]
    [InlineData("https://example.com/en/privacy_policy?a=1&b=$(x)", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("-a http://example.com", false)]
    [InlineData("", false)]
    public void BrowserOpensOnlyWebAddressesAsOneArgument(string url, bool accepted)
    {
        Assert.Equal(accepted, SystemBrowser.TryParse(url, out var uri));
        if (!accepted) return;
        var info = SystemBrowser.CreateStartInfo(uri);
        Assert.False(info.UseShellExecute);
        // Assert.Single returns the sole element, so an address split into several arguments fails
        // as well as an altered one.
        Assert.Equal(uri.AbsoluteUri, Assert.Single(info.ArgumentList));
    }
}
