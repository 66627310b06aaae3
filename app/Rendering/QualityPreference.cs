using Aftermath.Engine;

namespace Aftermath.App.Rendering;

/// <summary>
/// Follows the stored graphics quality from frame to frame. The store hands back the very string it holds, so an
/// unchanged value is recognised by reference and a frame costs one look-up and allocates nothing. A value that is not
/// a quality counts as Auto, with one warning for each such value.
/// </summary>
internal sealed class QualityPreference(TextWriter warnings)
{
    private string? lastText;
    private GraphicsQuality last = GraphicsQuality.Auto;

    public GraphicsQuality Read(IPreferenceStore store)
    {
        var text = store.GetString(QualityChoice.PreferenceKey, nameof(GraphicsQuality.Auto));
        if (ReferenceEquals(text, lastText)) return last;
        bool changed = !string.Equals(text, lastText, StringComparison.Ordinal);
        lastText = text;
        if (!QualityChoice.TryParse(text, out last) && changed)
            warnings.WriteLine($"warning: the stored graphics quality \"{text}\" is not Auto, Low or High; Auto is used");
        return last;
    }
}
