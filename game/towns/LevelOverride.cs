namespace Aftermath.Towns;

/// <summary>One player level whose experience need and reward the level sets instead of the idle manager's formula.</summary>
public readonly record struct LevelOverride(int Level, float Xp, float Reward);
