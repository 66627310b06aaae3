namespace Aftermath.Engine;

/// <summary>Measures text as the app's font draws it, so that layouts fit their labels.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in canvas units of one line drawn at <paramref name="fontSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> line, float fontSize, FontStyle style);

    /// <summary>Distance between two lines' baselines, as a multiple of the font size.</summary>
    float LineHeight { get; }
}
