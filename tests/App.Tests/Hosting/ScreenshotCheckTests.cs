/*
 * Writes small generated pictures to a temporary folder and runs the screenshot check on them,
 * judging by its exit code. A colourful picture must pass; flat, nearly flat, missing and
 * undecodable files must fail.
 */
using Aftermath.App.Hosting;
using Raylib_cs;

namespace App.Tests.Hosting;

public sealed class ScreenshotCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each test has its own folder and Dispose
    /// removes it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("aftermath-shot-").FullName;

    /// <summary>
    /// Takes a factory rather than an image so the log level is set before raylib generates
    /// anything; the image is unloaded here once exported, so callers must not keep it.
    /// </summary>
    private string Png(string name, Func<Image> make)
    {
        var path = Path.Combine(dir, name);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = make();
        Assert.True(Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);
        return path;
    }

    private static int Check(string path) => ScreenshotCheck.Run(path, TextWriter.Null, TextWriter.Null);

    [Fact]
    public void APictureWithManyColoursPasses()
    {
        var path = Png("scene.png", () => Raylib.GenImageGradientRadial(120, 200, 0.1f, Color.SkyBlue, Color.DarkGreen));
        Assert.Equal(ExitCodes.Ok, Check(path));
    }

    [Fact]
    public void BlankAndNearlyBlankPicturesFail()
    {
        var flat = Png("flat.png", () => Raylib.GenImageColor(120, 200, Color.SkyBlue));
        var textOnly = Png("text.png", () =>
        {
            var image = Raylib.GenImageColor(120, 200, Color.SkyBlue);
            // The bar covers 60 × 12 = 720 of 24,000 pixels, 3 %: a second colour alone must not
            // make the picture pass.
            Raylib.ImageDrawRectangle(ref image, 10, 180, 60, 12, Color.Black);
            return image;
        });
        Assert.Equal(ExitCodes.Failure, Check(flat));
        Assert.Equal(ExitCodes.Failure, Check(textOnly));
    }

    [Fact]
    public void AMissingOrUnreadableFileFails()
    {
        var notPng = Path.Combine(dir, "notes.png");
        File.WriteAllText(notPng, "not a picture");
        Assert.Equal(ExitCodes.Failure, Check(Path.Combine(dir, "absent.png")));
        Assert.Equal(ExitCodes.Failure, Check(notPng));
    }

    public void Dispose() => Directory.Delete(dir, true);
}
