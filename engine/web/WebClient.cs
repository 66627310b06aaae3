using System.Net;
using System.Text;

namespace Aftermath.Engine;

/// <summary>
/// The world's web client. Requests run on the thread pool over one shared connection pool that uses no proxy,
/// follows no redirects and keeps no cookies; each answer is handed back to the world's main thread with
/// <see cref="World.Post"/>, so callers see it at the start of a later frame. Every request ends exactly once: with its
/// answer, with a failure (whatever went wrong while fetching, reading or decoding it), or when its time limit passes.
/// </summary>
public sealed class WebClient
{
    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        UseProxy = false,
        AllowAutoRedirect = false,
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.None,
        ConnectTimeout = TimeSpan.FromSeconds(15),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly World world;

    private WebClient(World world) => this.world = world;

    public static WebClient Of(World world) => world.GetService(static w => new WebClient(w));

    public WebClientSettings Settings { get; } = new();

    /// <summary>The clock the time limits run on; tests hand in one they move by hand.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    internal void Send(WebRequest request)
    {
        int seconds = request.timeout > 0 ? request.timeout : Math.Max(1, Settings.TimeoutSeconds);
        long cap = Math.Max(0, Settings.MaxBodyBytes);
        if (!Uri.TryCreate(request.url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            world.Post(() => request.Complete(WebRequestResult.ConnectionError, 0, null, "Only absolute http and https addresses can be requested"));
            return;
        }
        // The time limit is kept outside the fetch, so it ends the request even when the fetch never returns.
        var limit = new CancellationTokenSource(TimeSpan.FromSeconds(seconds), Time);
        limit.Token.Register(() => world.Post(() => request.Complete(WebRequestResult.ConnectionError, 0, null, $"Request timeout after {seconds} s")));
        _ = Task.Run(async () =>
        {
            Outcome outcome;
            try
            {
                outcome = await Fetch(uri, cap, limit.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (limit.IsCancellationRequested)
            {
                return; // the time limit has posted its own ending
            }
            catch (Exception e)
            {
                // Anything else that goes wrong while taking the answer in is a failure of this request, never a lost one.
                outcome = new(WebRequestResult.DataProcessingError, 0, null, $"The answer could not be taken in: {e.GetType().Name}: {e.Message}");
            }
            limit.Dispose();
            world.Post(() => request.Complete(outcome.Result, outcome.Status, outcome.Body, outcome.Error));
        });
    }

    private readonly record struct Outcome(WebRequestResult Result, long Status, string? Body, string? Error);

    private static async Task<Outcome> Fetch(Uri uri, long cap, CancellationToken limit)
    {
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await Http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength is long declared && declared > cap)
                return new(WebRequestResult.DataProcessingError, status, null, TooLarge(cap));
            var bytes = await ReadCapped(response.Content, cap, limit).ConfigureAwait(false);
            if (bytes is null) return new(WebRequestResult.DataProcessingError, status, null, TooLarge(cap));
            string body = Decode(bytes, response.Content.Headers.ContentType?.CharSet);
            string statusLine = $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd();
            if (status >= 400) return new(WebRequestResult.ProtocolError, status, body, statusLine);
            if (status >= 300) return new(WebRequestResult.ProtocolError, status, body, statusLine + " (redirects are not followed)");
            return new(WebRequestResult.Success, status, body, null);
        }
        catch (HttpRequestException e)
        {
            return new(WebRequestResult.ConnectionError, 0, null, e.Message);
        }
        catch (IOException e)
        {
            return new(WebRequestResult.ConnectionError, 0, null, e.Message);
        }
    }

    private static string TooLarge(long cap) => $"Response body is larger than the {cap}-byte limit";

    /// <summary>The body's bytes, or null when it exceeds <paramref name="cap"/>.</summary>
    private static async Task<byte[]?> ReadCapped(HttpContent content, long cap, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) return buffer.ToArray();
            if (buffer.Length + read > cap) return null;
            buffer.Write(chunk, 0, read);
        }
    }

    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);
    private static readonly DecoderFallback ReplacementCharacter = new DecoderReplacementFallback("\uFFFD");

    /// <summary>
    /// The body as text in the charset the answer names. A charset that names no encoding, or one the platform refuses
    /// (UTF-7 and its aliases), is read as UTF-8, the encoding of every JSON text; bytes that do not decode become
    /// replacement characters, so decoding never throws.
    /// </summary>
    internal static string Decode(byte[] bytes, string? charset)
    {
        var encoding = Utf8;
        string name = charset?.Trim('"', '\'', ' ', '\t') ?? "";
        if (name.Length != 0)
        {
            try { encoding = Encoding.GetEncoding(name, EncoderFallback.ReplacementFallback, ReplacementCharacter); }
            catch (ArgumentException) { }
            catch (NotSupportedException) { }
        }
        return encoding.GetString(bytes);
    }
}
