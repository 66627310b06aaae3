using Raylib_cs;

namespace Aftermath.App.Hosting;

/// <summary>Decides whether a screenshot shows a drawn scene rather than an empty or single-colour window.</summary>
internal static class ScreenshotCheck
{
    /// <summary>A flat clear colour, a lone rectangle or a text line all stay below this many colours.</summary>
    public const int MinDistinctColours = 32;

    /// <summary>No single colour (the background) may cover more of the picture than this.</summary>
    public const double MaxShareOfOneColour = 0.95;

    public static unsafe int Run(string path, TextWriter output, TextWriter error)
    {
        if (!File.Exists(path))
        {
            error.WriteLine($"aftermath: no screenshot at {path}");
            return ExitCodes.Failure;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            error.WriteLine($"aftermath: {path} is not a readable image");
            return ExitCodes.Failure;
        }
        int pixels = image.Width * image.Height;
        var counts = new Dictionary<uint, int>();
        var colours = Raylib.LoadImageColors(image);
        for (int i = 0; i < pixels; i++)
        {
            var c = colours[i];
            uint key = (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Raylib.UnloadImageColors(colours);
        Raylib.UnloadImage(image);
        int largest = counts.Count == 0 ? 0 : counts.Values.Max();
        double share = pixels == 0 ? 1 : (double)largest / pixels;
        bool ok = counts.Count >= MinDistinctColours && share <= MaxShareOfOneColour;
        (ok ? output : error).WriteLine(
            $"screenshot {path}: {image.Width}x{image.Height}, {counts.Count} colours, the commonest covers {share:P0}: {(ok ? "ok" : "looks blank")}");
        return ok ? ExitCodes.Ok : ExitCodes.Failure;
    }
}
