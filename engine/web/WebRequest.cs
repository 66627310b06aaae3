namespace Aftermath.Engine;

/// <summary>
/// One HTTP request. Build it with <see cref="Get"/>, send it with <see cref="SendWebRequest"/> and wait on the
/// operation (or its <c>completed</c> event): the answer's status, body text and error text are set on the main
/// thread at the start of a later frame. Only absolute http and https addresses are fetched.
/// </summary>
public sealed class WebRequest
{
    private WebRequestAsyncOperation? operation;

    private WebRequest(string url, string method)
    {
        this.url = url;
        this.method = method;
    }

    public static WebRequest Get(string url) => new(url, "GET");

    public string url { get; }

    public string method { get; }

    /// <summary>Kept for callers that switch it off; a request without a body is never sent chunked.</summary>
    public bool chunkedTransfer { get; set; } = true;

    /// <summary>Time limit in seconds; 0 takes the world's <see cref="WebClientSettings.TimeoutSeconds"/>.</summary>
    public int timeout { get; set; }

    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;

    public bool isDone => result != WebRequestResult.InProgress;

    /// <summary>The HTTP status of the answer, 0 when none came.</summary>
    public long responseCode { get; private set; }

    /// <summary>The answer's body as text (also for error statuses); null when no body was taken in.</summary>
    public string? text { get; private set; }

    /// <summary>What went wrong, for any result but success; null on success.</summary>
    public string? error { get; private set; }

    public WebRequestAsyncOperation SendWebRequest()
    {
        if (operation is not null) throw new InvalidOperationException($"the request to {url} was sent already");
        operation = new WebRequestAsyncOperation(this);
        WebClient.Of(World.Current).Send(this);
        return operation;
    }

    /// <summary>Only the first ending counts: an answer that arrives after the time limit has passed is dropped.</summary>
    internal void Complete(WebRequestResult outcome, long status, string? body, string? errorText)
    {
        if (isDone) return;
        result = outcome;
        responseCode = status;
        text = body;
        error = outcome == WebRequestResult.Success ? null : errorText;
        operation?.RaiseCompleted();
    }
}
