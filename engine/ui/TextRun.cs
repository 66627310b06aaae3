namespace Aftermath.Engine;

/// <summary>
/// A piece of a label on one line: characters of the text (<see cref="Start"/>, <see cref="Length"/>), or an inline
/// sprite when <see cref="SpriteIndex"/> is 0 or more (index 0 is the coin).
/// </summary>
public readonly record struct TextRun(int Line, int Start, int Length, int SpriteIndex)
{
    public bool IsSprite => SpriteIndex >= 0;
}
