using Aftermath.Engine;

namespace IdleFramework;

/// <summary>Raised after the player's level has risen.</summary>
public sealed class LevelUpEvent : GameEvent
{
}
