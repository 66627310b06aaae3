namespace Aftermath.Towns;

/// <summary>How the building on a lot looks: its height and its wall and roof colours (the ruin and the rebuilt one share them).</summary>
internal readonly record struct LotLook(float Height, string Wall, string Roof);
