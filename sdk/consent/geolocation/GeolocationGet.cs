/*
 * Fetches a size-limited text over HTTP without blocking the caller, which polls for the outcome.
 * Start launches RunAsync without awaiting it; RunAsync fills Body or Error and sets the done flag
 * last. Read either property only after IsDone turns true.
 */
using System.Net;
using System.Net.Http.Headers;

namespace LumoxSDK.IPGeolocation;

/// <summary>
/// One GET of the geolocation endpoint, run off the main thread with a time limit and a cap on the body size.
/// The main thread polls <see cref="IsDone"/> once per frame and then reads the outcome.
/// </summary>
internal sealed class GeolocationGet
{
    /// <summary>
    /// With redirects off, a 3xx answer reaches the status check as it is and ends as an Error.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
    {
        // The client is shared, so each request's time limit comes from its own cancellation token
        // instead.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Volatile, so a thread that sees true also sees the Body or Error written before it.
    /// </summary>
    private volatile bool done;

    private GeolocationGet() { }

    public bool IsDone => done;

    /// <summary>The body text when the request succeeded, else null.</summary>
    public string? Body { get; private set; }

    /// <summary>The failure text when the request failed, else null.</summary>
    public string? Error { get; private set; }

    public static GeolocationGet Start(Uri endpoint, TimeSpan timeout, int maxBodyBytes)
    {
        var get = new GeolocationGet();
        _ = get.RunAsync(endpoint, timeout, maxBodyBytes);
        return get;
    }

    private async Task RunAsync(Uri endpoint, TimeSpan timeout, int maxBodyBytes)
    {
        using var limit = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, endpoint);
            request.Headers.TransferEncodingChunked = false;
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            // Returns once the headers are in, so the body is not buffered before the size checks
            // below.
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Error = "HTTP/1.1 " + (int)response.StatusCode + " " + (response.ReasonPhrase ?? response.StatusCode.ToString());
                return;
            }
            // A missing length is null and compares false here; the read loop then enforces the
            // cap.
            if (response.Content.Headers.ContentLength > maxBodyBytes)
            {
                Error = "the answer's body is larger than " + maxBodyBytes + " bytes";
                return;
            }
            await using var stream = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            // The spare byte reveals an overflow: with a cap of 4096, filled reaches 4097 only
            // when the body is too large, while exactly 4096 passes.
            var buffer = new byte[maxBodyBytes + 1];
            int filled = 0;
            while (filled < buffer.Length)
            {
                int read = await stream.ReadAsync(buffer.AsMemory(filled), limit.Token).ConfigureAwait(false);
                if (read == 0) break;
                filled += read;
            }
            if (filled > maxBodyBytes)
            {
                Error = "the answer's body is larger than " + maxBodyBytes + " bytes";
                return;
            }
            Body = System.Text.Encoding.UTF8.GetString(buffer, 0, filled);
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            Error = "Request timeout after " + timeout.TotalSeconds + " s";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or WebException or OperationCanceledException)
        {
            Error = "Cannot connect to destination host: " + e.Message;
        }
        finally
        {
            done = true;
        }
    }
}
