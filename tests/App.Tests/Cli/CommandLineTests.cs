/*
 * Fixes what CommandLine.Parse accepts, what it refuses and how it words a refusal. Parse returns
 * Options together with an Error that is null on success, so the tests of good input check Error
 * before they read the options. Accepted lines are compared through one formatted string, refused
 * ones through a fragment of the message. The help test walks CommandLine.All, so an option added
 * to that list is covered without a change here.
 */
using Aftermath.App.Cli;

namespace App.Tests.Cli;

public class CommandLineTests
{
    /// <summary>
    /// An option that was not given shows as nothing after its equals sign, because null formats as
    /// empty text. The rows cover both spellings, a value after a space and a value after an equals
    /// sign.
    /// </summary>
    public static TheoryData<string[], string> Accepted => new()
    {
        { [], "headless=False frames= shot= data= scene= help=False" },
        { ["--headless", "--frames", "30"], "headless=True frames=30 shot= data= scene= help=False" },
        { ["--frames=5", "--scene=2", "--data-dir", "/tmp/a b"], "headless=False frames=5 shot= data=/tmp/a b scene=2 help=False" },
        { ["--frames", "60", "--screenshot", "out/shot.png"], "headless=False frames=60 shot=out/shot.png data= scene= help=False" },
        { ["--scene", "0"], "headless=False frames= shot= data= scene=0 help=False" },
        { ["--help"], "headless=False frames= shot= data= scene= help=True" },
        { ["-h"], "headless=False frames= shot= data= scene= help=True" },
    };

    /// <summary>
    /// The second row has a capital X, which must separate the numbers as well.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("480X854", 480, 854)]
    public void WindowSizeIsWidthByHeight(string value, int width, int height)
    {
        var result = CommandLine.Parse(["--window-size", value]);
        Assert.Null(result.Error);
        Assert.Equal((width, height), (result.Options.WindowWidth, result.Options.WindowHeight));
    }

    [Theory]
    [MemberData(nameof(Accepted))]
    public void AcceptsWellFormedCommandLines(string[] args, string expected)
    {
        var result = CommandLine.Parse(args);
        Assert.Null(result.Error);
        var o = result.Options;
        // Comparing all six values at once also catches an option that changes a setting other
        // than its own.
        Assert.Equal(expected, $"headless={o.Headless} frames={o.Frames} shot={o.ScreenshotPath} data={o.DataDir} scene={o.SceneIndex} help={o.ShowHelp}");
    }

    /// <summary>
    /// Several rows sit at the edge of a range: 0 frames is refused although scene 0 is accepted,
    /// 99 pixels is one below the minimum, and 99999999999 does not fit a 32-bit integer. An option
    /// name is not taken as a value, so --frames followed by --headless counts as missing its
    /// number. Other rows test options that depend on each other, such as --screenshot, which needs
    /// --frames and excludes --headless.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--bogus=1" }, "unknown option '--bogus'")]
    [InlineData(new[] { "level1" }, "unexpected argument 'level1'")]
    [InlineData(new[] { "-x" }, "unexpected argument '-x'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--headless" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "abc" }, "--frames needs a whole number of at least 1, not 'abc'")]
    [InlineData(new[] { "--frames", "0" }, "at least 1, not '0'")]
    [InlineData(new[] { "--frames", "1.5" }, "not '1.5'")]
    [InlineData(new[] { "--frames", "99999999999" }, "not '99999999999'")]
    [InlineData(new[] { "--scene", "-1" }, "--scene needs a whole number of at least 0, not '-1'")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--window-size", "1280" }, "--window-size needs a width and a height of at least 100 pixels, such as 1280x720, not '1280'")]
    [InlineData(new[] { "--window-size", "1280x" }, "not '1280x'")]
    [InlineData(new[] { "--window-size", "99x720" }, "not '99x720'")]
    [InlineData(new[] { "--window-size", "-5x720" }, "not '-5x720'")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir needs a non-empty DIR")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot needs --frames")]
    [InlineData(new[] { "--frames", "5", "--screenshot", "shot.jpg" }, "path ending in .png, not 'shot.jpg'")]
    [InlineData(new[] { "--headless", "--frames", "5", "--screenshot", "a.png" }, "cannot be combined with --headless")]
    [InlineData(new[] { "--force-grant-consent", "yes" }, "--force-grant-consent needs one of true, false, not 'yes'")]
    [InlineData(new[] { "--forced-law", "LGPD" }, "--forced-law needs one of DEFAULT, GDPR, CCPA, not 'LGPD'")]
    [InlineData(new[] { "--geo-url", "file:///etc/passwd" }, "--geo-url needs an absolute http or https address")]
    [InlineData(new[] { "--log-level", "VERBOSE" }, "--log-level needs one of ERROR, WARNING, INFOS, DEBUG")]
    public void RefusesWrongCommandLinesWithOneClearLine(string[] args, string expected)
    {
        var error = CommandLine.Parse(args).Error;
        Assert.NotNull(error);
        Assert.Contains(expected, error);
        // The application's own tests expect exactly one line on the error stream, so a message
        // must not contain a line break.
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void SdkOptionsBecomeTheSdkLaunchOverrides()
    {
        var result = CommandLine.Parse(["--force-grant-consent", "false", "--forced-law=gdpr", "--geo-url", "https://geo.example", "--log-level", "DEBUG"]);
        Assert.Null(result.Error);
        var sdk = result.Options.Sdk;
        // The law was given as lower-case gdpr and must still be matched to GDPR.
        Assert.Equal((false, LumoxSDK.LawBehaviour.GDPR, "https://geo.example", LumoxSDK.LumoLoggingFeature.LumoLogLevel.DEBUG),
            (sdk.forceGrantConsent, sdk.forcedLaw, sdk.geolocationUrl, sdk.logLevel));
        // Without the option the value is null and not false, which keeps "not stated" apart from
        // a refusal of consent.
        Assert.Null(CommandLine.Parse([]).Options.Sdk.forceGrantConsent);
    }

    [Fact]
    public void HelpListsEveryOptionWithItsValue()
    {
        var help = CommandLine.HelpText();
        // An option that takes a value must appear together with the name of that value, a plain
        // switch by its name alone.
        foreach (var option in CommandLine.All)
            Assert.Contains(option.TakesValue ? $"{option.Name} {option.ValueName}" : option.Name, help);
    }
}
