namespace LumoxSDK.IPGeolocation;

/// <summary>The geolocation service's answer: the name of the law that applies at the caller's address.</summary>
public sealed class IPLocApplicableLaw
{
    public string? law;
}
