namespace Aftermath.App.Rendering;

/// <summary>
/// The graphics quality the player chose (the preference "graphics_quality", which the settings panel writes, or
/// <c>--quality</c> for one run) and what it comes to on this machine's OpenGL renderer.
/// </summary>
public static class QualityChoice
{
    public const string PreferenceKey = SettingsPanel.GraphicsQualityKey;

    /// <summary>Renderer names of the software OpenGL implementations, which draw on the CPU.</summary>
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast"];

    /// <summary>The stored text as a quality: exactly "Auto", "Low" or "High"; anything else is not one.</summary>
    public static bool TryParse(string text, out GraphicsQuality quality)
    {
        switch (text)
        {
            case "Auto": quality = GraphicsQuality.Auto; return true;
            case "Low": quality = GraphicsQuality.Low; return true;
            case "High": quality = GraphicsQuality.High; return true;
            default: quality = GraphicsQuality.Auto; return false;
        }
    }

    /// <summary>Whether the OpenGL renderer's name (GL_RENDERER) is one of the software renderers.</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var name in SoftwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Low or High: Auto becomes Low on a software renderer and High on anything else, an unknown renderer included.</summary>
    public static GraphicsQuality Resolve(GraphicsQuality chosen, string? renderer)
        => chosen != GraphicsQuality.Auto ? chosen : IsSoftwareRenderer(renderer) ? GraphicsQuality.Low : GraphicsQuality.High;

    /// <summary>What the --stats line says: "Low", or "Low (Auto, renderer llvmpipe ...)".</summary>
    public static string Describe(GraphicsQuality chosen, string? renderer)
    {
        var resolved = Resolve(chosen, renderer);
        return chosen == GraphicsQuality.Auto ? $"{resolved} (Auto, renderer {renderer ?? "unknown"})" : resolved.ToString();
    }
}
