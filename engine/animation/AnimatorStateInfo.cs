namespace Aftermath.Engine;

/// <summary>What an animator is playing: the state, how far it is (1 per play-through) and the state's length.</summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
{
    public bool IsName(string stateName) => name == stateName;
}
