using Aftermath.Engine;

namespace LumoxSDK;

/// <summary>Settings asset with the text meant for a tracking prompt (this platform shows none).</summary>
public sealed class AppTransparencyHandler : ScriptableObject
{
    public string defaultPopupMessage = "";
}
