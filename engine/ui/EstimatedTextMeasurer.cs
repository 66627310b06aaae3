namespace Aftermath.Engine;

/// <summary>Text measure without a font (headless runs): an average glyph is a little over half the font size wide.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    public float LineHeight => 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> line, float fontSize, FontStyle style)
        => line.Length * fontSize * (style == FontStyle.Bold ? 0.62f : 0.56f);
}
