namespace Aftermath.Engine;

/// <summary>Limits that apply to every web request of a world unless a request sets its own time limit.</summary>
public sealed class WebClientSettings
{
    /// <summary>Seconds a request may take from sending to the last byte of its body.</summary>
    public int TimeoutSeconds { get; set; } = 30;

    /// <summary>Largest response body accepted; a larger one fails the request instead of filling memory.</summary>
    public long MaxBodyBytes { get; set; } = 1 << 20;
}
