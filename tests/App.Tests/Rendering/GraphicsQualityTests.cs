/*
 * Checks how the graphics quality is decided from three sources: a chosen value weighed against
 * the renderer's name, a stored preference, and the command line. The renderer cases call
 * QualityChoice.Resolve alone. The preference test works on a real folder, because it is about a
 * value that outlives the store which wrote it, and the option test only parses arguments.
 */
using Aftermath.App.Cli;
using Aftermath.App.Rendering;
using Aftermath.Engine;

namespace App.Tests.Rendering;

public class GraphicsQualityTests
{
    /// <summary>
    /// The AMD row has "LLVM" in its name and still resolves to High, so that word alone must not
    /// mark a software renderer. With no name at all, Auto also goes to High.
    /// </summary>
    [Theory]
    [InlineData(GraphicsQuality.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", GraphicsQuality.Low)]
    [InlineData(GraphicsQuality.Auto, "softpipe", GraphicsQuality.Low)]
    [InlineData(GraphicsQuality.Auto, "Mesa X11 SWRAST", GraphicsQuality.Low)]
    [InlineData(GraphicsQuality.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", GraphicsQuality.High)]
    [InlineData(GraphicsQuality.Auto, "AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.6)", GraphicsQuality.High)]
    [InlineData(GraphicsQuality.Auto, null, GraphicsQuality.High)]
    [InlineData(GraphicsQuality.Low, "NVIDIA GeForce RTX 3060/PCIe/SSE2", GraphicsQuality.Low)]
    [InlineData(GraphicsQuality.High, "llvmpipe (LLVM 15.0.6, 256 bits)", GraphicsQuality.High)]
    public void AutoIsLowOnASoftwareRendererAndAChosenQualityStands(GraphicsQuality chosen, string? renderer, GraphicsQuality drawn)
        => Assert.Equal(drawn, QualityChoice.Resolve(chosen, renderer));

    [Fact]
    public void TheStoredQualityOutlivesARestartAndAChangeIsSeenAtTheNextFrame()
    {
        string folder = Path.Combine(Path.GetTempPath(), "aftermath-quality-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Disposing the first store before a second one opens the same folder plays the part
            // of a restart.
            using (var first = new FilePreferenceStore(folder))
                first.SetString(QualityChoice.PreferenceKey, "Low");

            using var second = new FilePreferenceStore(folder);
            var warnings = new StringWriter();
            // One instance serves all the reads below, since the single warning is counted across
            // reads of the same preference.
            var preference = new QualityPreference(warnings);
            Assert.Equal(GraphicsQuality.Low, preference.Read(second));
            second.SetString(QualityChoice.PreferenceKey, "High");
            Assert.Equal(GraphicsQuality.High, preference.Read(second));

            // Not a quality: Auto, with one warning however often it is read.
            second.SetString(QualityChoice.PreferenceKey, "Ultra");
            Assert.Equal(GraphicsQuality.Auto, preference.Read(second));
            Assert.Equal(GraphicsQuality.Auto, preference.Read(second));
            Assert.Equal(["warning: the stored graphics quality \"Ultra\" is not Auto, Low or High; Auto is used"],
                warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            second.DeleteKey(QualityChoice.PreferenceKey);
            Assert.Equal(GraphicsQuality.Auto, preference.Read(second));
        }
        finally
        {
            // The second store is scoped to the try block, so it is already disposed when the
            // folder is deleted here.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheQualityOptionPinsTheRunsQuality()
    {
        Assert.Equal(GraphicsQuality.Low, CommandLine.Parse(["--quality", "low"]).Options.Quality);
        Assert.Equal(GraphicsQuality.Auto, CommandLine.Parse(["--quality=AUTO"]).Options.Quality);
        // Without the option the result is null, not Auto, which keeps "not given" apart from an
        // explicit auto.
        Assert.Null(CommandLine.Parse([]).Options.Quality);
        Assert.Equal("--quality needs one of auto, low, high, not 'ultra'", CommandLine.Parse(["--quality", "ultra"]).Error);
    }
}
