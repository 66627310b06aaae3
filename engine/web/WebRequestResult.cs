namespace Aftermath.Engine;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,
    /// <summary>No answer: bad address, unreachable host, time limit.</summary>
    ConnectionError = 2,
    /// <summary>The server answered with an error status (or a redirect, which is not followed).</summary>
    ProtocolError = 3,
    /// <summary>The answer could not be taken in (its body is over the size cap).</summary>
    DataProcessingError = 4,
}
