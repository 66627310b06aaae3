/*
 * Turns the argument list into options or a single error text, and builds the help from the same
 * table. Parsing looks each name up in the table, works out where its value comes from, and lets
 * the matching entry validate and store it. Once all arguments are read, a last pass checks rules
 * that span several options. The first problem ends the parse. Nothing is printed or run here:
 * even --help only sets a flag for the caller to act on.
 */
using System.Text;
using LumoxSDK;
using LumoxSDK.LumoLoggingFeature;

namespace Aftermath.App.Cli;

/// <summary>
/// The game's command line. Options are "--name", "--name VALUE" or "--name=VALUE"; anything else is refused.
/// To add an option, add a property to <see cref="AppOptions"/> and one line to <see cref="All"/>.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Both the parser and the help read this table, and the help lists entries in this order. A
    /// setter runs only after its CliOption has accepted the value, so the Enum.Parse calls see
    /// just the listed choices. Choice hands over the spelling from the list, not the one typed,
    /// which is why comparing with "true" also works for TRUE. The --quality choices are listed in
    /// lower case, hence its ignoreCase.
    /// </summary>
    public static readonly IReadOnlyList<CliOption> All =
    [
        CliOption.Switch("--headless", "run without a window at a fixed frame delta", o => o.Headless = true),
        CliOption.Integer("--frames", "N", "stop after N frames", 1, (o, n) => o.Frames = n),
        CliOption.Text("--screenshot", "PATH", "after the last frame, write the window as a PNG to PATH (needs --frames)", (o, v) => o.ScreenshotPath = v),
        CliOption.Size("--window-size", "open the window WIDTHxHEIGHT pixels large (default 720x1280, a phone held upright, scaled down to fit a smaller monitor)", 100,
            (o, w, h) => (o.WindowWidth, o.WindowHeight) = (w, h)),
        CliOption.Text("--data-dir", "DIR", "keep preferences and saves in DIR instead of the user's data folder", (o, v) => o.DataDir = v),
        CliOption.Integer("--scene", "INDEX", "start at build scene INDEX (0 is the consent scene; from 1 on a town starts directly and the SDK is not started)", 0, (o, n) => o.SceneIndex = n),
        CliOption.Text("--check-screenshot", "PATH", "check that the PNG at PATH is not blank, then exit (used by .ci/run)", (o, v) => o.CheckScreenshotPath = v),
        CliOption.Switch("--ui-demo", "show the interface demo panel over the scene", o => o.UiDemo = true),
        CliOption.Choice("--force-grant-consent", "start the SDK with full consent (true) or ask the player (false); the SDK starts from the consent scene only, not with --scene 1 or more", ["true", "false"],
            (o, v) => o.Sdk.forceGrantConsent = v == "true"),
        CliOption.Choice("--forced-law", "law given to a player who has none yet", Enum.GetNames<LawBehaviour>(),
            (o, v) => o.Sdk.forcedLaw = Enum.Parse<LawBehaviour>(v)),
        CliOption.WebAddress("--geo-url", "the geolocation service that names the player's law (scheme and host)", (o, v) => o.Sdk.geolocationUrl = v),
        CliOption.Choice("--log-level", "the SDK's log threshold", Enum.GetNames<LumoLogLevel>(),
            (o, v) => o.Sdk.logLevel = Enum.Parse<LumoLogLevel>(v)),
        CliOption.Switch("--autoplay", "play by itself: buy the cheapest affordable upgrade whenever possible, collect every level-up", o => o.Autoplay = true),
        CliOption.Text("--balance-report", "DIR", "play levels 1 to 3 (or --levels) headless with each buying strategy and write the balance report into DIR", (o, v) => o.BalanceReportDir = v),
        CliOption.Range("--levels", "FIRST-LAST", "with --balance-report: the towns played in a row from a fresh install (default 1-3)", 1, (o, first, last) => o.BalanceLevels = (first, last)),
        CliOption.Text("--balance-change", "CHANGE", "with --balance-report: also play with one content value changed (FILE:OBJECT/PATH:Component.field=VALUE)", (o, v) => o.BalanceChange = v),
        CliOption.Switch("--stats", "print frames per second and the main thread's CPU time per frame (update, draw submission) once a second", o => o.Stats = true),
        CliOption.Choice("--quality", "graphics quality for this run in place of the stored choice: auto (low on a software renderer), low or high", ["auto", "low", "high"],
            (o, v) => o.Quality = Enum.Parse<Aftermath.App.Rendering.GraphicsQuality>(v, ignoreCase: true)),
        CliOption.Text("--audio-dump", "FILE.wav", "write the mixed sound of the run (headless too) to a WAV file; headless, also print how often each clip started", (o, v) => o.AudioDumpPath = v),
        CliOption.Switch("--startup-stamp", "print the monotonic clock's reading once the first frame is shown (used by the startup benchmark)", o => o.StartupStamp = true),
        CliOption.Switch("--cheats", "turn the cheats panel on for this run", o => o.Cheats = true),
        CliOption.Switch("--help", "show this help", o => o.ShowHelp = true),
    ];

    /// <summary>
    /// Arguments are applied from left to right, so a repeated option keeps its last value. On an
    /// error the result still carries the options set up to that point; callers should look at Ok
    /// before using them.
    /// </summary>
    public static CliParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // The short forms are rewritten before the lookup, so the table needs only the long
            // name.
            if (arg is "-h" or "-?") arg = "--help";
            // Splits at the first equals sign only, so a value may contain more of them:
            // --balance-change=FILE:OBJECT/PATH:Component.field=VALUE keeps everything after the
            // first one as its value.
            int eq = arg.IndexOf('=');
            string name = eq >= 0 ? arg[..eq] : arg;
            var option = Find(name);
            if (option is null)
                return Fail(options, arg.StartsWith("--", StringComparison.Ordinal)
                    ? $"unknown option '{name}'; --help lists the options"
                    : $"unexpected argument '{arg}'; --help lists the options");
            // A value follows the equals sign or is the next argument, which ++i then skips. A
            // next argument starting with "--" is taken as another option, so "--frames
            // --headless" reports a missing value; a value that really starts that way must use
            // the equals form. A single dash does not stop it: "--frames -5" passes "-5" on, and
            // the option itself refuses it.
            string value;
            // A switch doesn't consume the next argument: in "--headless true" the word "true" is
            // looked up by itself and refused as unexpected.
            if (!option.TakesValue)
            {
                if (eq >= 0) return Fail(options, $"{name} takes no value");
                value = "";
            }
            else if (eq >= 0) value = arg[(eq + 1)..];
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else return Fail(options, $"{name} needs a value ({name} {option.ValueName})");
            // Apply returns null on success, so a non-null text is the reason the value was
            // refused.
            if (option.Apply(options, value) is { } error) return Fail(options, error);
        }
        // Runs after the loop so that the order of options doesn't matter: --screenshot may come
        // before the --frames it depends on.
        return Check(options);
    }

    /// <summary>
    /// Rules between options, which no single entry can check because it sees only its own value.
    /// They are tested in turn and the first one broken is reported.
    /// </summary>
    private static CliParseResult Check(AppOptions o)
    {
        if (o.ScreenshotPath is not null && o.Headless)
            return Fail(o, "--screenshot needs the window; it cannot be combined with --headless");
        if (o.ScreenshotPath is { } shot && !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return Fail(o, $"--screenshot writes a PNG; give a path ending in .png, not '{shot}'");
        // Without --frames the run has no fixed last frame, and the picture is taken after that
        // frame.
        if (o.ScreenshotPath is not null && o.Frames is null)
            return Fail(o, "--screenshot needs --frames N to know when to take the picture");
        if (o.AudioDumpPath is { } dump && !dump.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            return Fail(o, $"--audio-dump writes a WAV file; give a path ending in .wav, not '{dump}'");
        // The dependency runs one way: a report without --levels is fine and plays the default
        // range.
        if (o.BalanceLevels is not null && o.BalanceReportDir is null)
            return Fail(o, "--levels says which towns the balance report plays; give --balance-report DIR too");
        if (o.BalanceChange is not null && o.BalanceReportDir is null)
            return Fail(o, "--balance-change changes a value for the balance report; give --balance-report DIR too");
        return new CliParseResult(o, null);
    }

    /// <summary>
    /// The match is exact and case-sensitive, so "--Headless" is unknown. The first match wins, so
    /// names in the table must be unique.
    /// </summary>
    private static CliOption? Find(string name)
    {
        foreach (var option in All)
            if (option.Name == name) return option;
        return null;
    }

    private static CliParseResult Fail(AppOptions options, string error) => new(options, error);

    public static string HelpText()
    {
        var text = new StringBuilder("usage: dotnet run --project app -- [options]\n\noptions:\n");
        // The first pass finds the widest usage text and the second pads to that width plus two,
        // so the help texts line up in one column. If the widest were 20 characters, "--frames N"
        // would be padded from 10 to 22.
        int width = 0;
        foreach (var o in All) width = Math.Max(width, Usage(o).Length);
        foreach (var o in All) text.Append("  ").Append(Usage(o).PadRight(width + 2)).Append(o.Help).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// For a choice the value name is its alternatives joined by bars, so the help shows "--quality
    /// auto|low|high".
    /// </summary>
    private static string Usage(CliOption o) => o.TakesValue ? $"{o.Name} {o.ValueName}" : o.Name;
}
