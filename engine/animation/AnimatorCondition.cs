namespace Aftermath.Engine;

/// <summary>A test of one animator parameter against a threshold.</summary>
public sealed class AnimatorCondition
{
    public string parameter = string.Empty;

    public AnimatorConditionMode mode = AnimatorConditionMode.Greater;

    public float threshold;
}

/// <summary>How an <see cref="AnimatorCondition"/> compares its parameter (a float, or a trigger as 0/1).</summary>
public enum AnimatorConditionMode
{
    Greater,
    Less,
    Equals,
    NotEqual,
    If,
    IfNot,
}
