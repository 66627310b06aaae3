namespace LumoxSDK;

/// <summary>
/// Interface-typed references bypass the engine's "destroyed equals null" comparison; this restores it,
/// so a protocol or module whose scene object is gone counts as absent.
/// </summary>
internal static class Presence
{
    public static bool Of(object? candidate)
        => candidate is not null && (candidate is not Aftermath.Engine.Object engineObject || engineObject);
}
