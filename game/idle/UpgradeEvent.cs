using Aftermath.Engine;

namespace IdleFramework;

/// <summary>Raised after an upgrade has been bought, with that upgrade.</summary>
public sealed class UpgradeEvent : GameEvent<UpgradeController>
{
}
