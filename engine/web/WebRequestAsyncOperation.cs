namespace Aftermath.Engine;

/// <summary>A sent request as something a coroutine can wait on; <see cref="completed"/> runs on the main thread.</summary>
public sealed class WebRequestAsyncOperation : YieldInstruction
{
    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }

    public bool isDone => webRequest.isDone;

    /// <summary>Raised once, on the main thread, when the answer (or the failure) has been delivered.</summary>
    public event Action<WebRequestAsyncOperation>? completed;

    internal void RaiseCompleted() => completed?.Invoke(this);

    internal override bool KeepWaiting(World world) => !webRequest.isDone;
}
