using System.Globalization;

namespace Aftermath.App.Cli;

/// <summary>One command-line option: its name, the value it takes (if any), its help line and how it sets the options.</summary>
public sealed class CliOption
{
    private readonly Func<AppOptions, string, string?> apply;

    private CliOption(string name, string? valueName, string help, Func<AppOptions, string, string?> apply)
    {
        Name = name;
        ValueName = valueName;
        Help = help;
        this.apply = apply;
    }

    public string Name { get; }

    /// <summary>The placeholder shown in the help ("N", "PATH"); null for a switch that takes no value.</summary>
    public string? ValueName { get; }

    public string Help { get; }

    public bool TakesValue => ValueName is not null;

    /// <summary>Sets the option from <paramref name="value"/> (empty for a switch); returns an error text or null.</summary>
    public string? Apply(AppOptions options, string value) => apply(options, value);

    public static CliOption Switch(string name, string help, Action<AppOptions> set)
        => new(name, null, help, (o, _) => { set(o); return null; });

    public static CliOption Text(string name, string valueName, string help, Action<AppOptions, string> set)
        => new(name, valueName, help, (o, v) =>
        {
            if (v.Length == 0) return $"{name} needs a non-empty {valueName}";
            set(o, v);
            return null;
        });

    public static CliOption Integer(string name, string valueName, string help, int min, Action<AppOptions, int> set)
        => new(name, valueName, help, (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min)
                return $"{name} needs a whole number of at least {min}, not '{v}'";
            set(o, n);
            return null;
        });

    /// <summary>An option whose value is one of <paramref name="choices"/>, letter case ignored; sets the choice as written there.</summary>
    public static CliOption Choice(string name, string help, IReadOnlyList<string> choices, Action<AppOptions, string> set)
        => new(name, string.Join('|', choices), help, (o, v) =>
        {
            foreach (var choice in choices)
            {
                if (!string.Equals(choice, v, StringComparison.OrdinalIgnoreCase)) continue;
                set(o, choice);
                return null;
            }
            return $"{name} needs one of {string.Join(", ", choices)}, not '{v}'";
        });

    /// <summary>An option whose value is a width and a height in pixels, "WIDTHxHEIGHT", each at least <paramref name="min"/>.</summary>
    public static CliOption Size(string name, string help, int min, Action<AppOptions, int, int> set)
        => new(name, "WxH", help, (o, v) =>
        {
            int x = v.IndexOfAny(['x', 'X']);
            if (x < 0
                || !int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int width)
                || !int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int height)
                || width < min || height < min)
                return $"{name} needs a width and a height of at least {min} pixels, such as 1280x720, not '{v}'";
            set(o, width, height);
            return null;
        });

    /// <summary>An option whose value is an absolute http or https address.</summary>
    public static CliOption WebAddress(string name, string help, Action<AppOptions, string> set)
        => new(name, "URL", help, (o, v) =>
        {
            if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                return $"{name} needs an absolute http or https address, not '{v}'";
            set(o, v);
            return null;
        });

    /// <summary>A range of whole numbers FIRST-LAST (or one number), each at least <paramref name="min"/>, FIRST not after LAST.</summary>
    public static CliOption Range(string name, string valueName, string help, int min, Action<AppOptions, int, int> set)
        => new(name, valueName, help, (o, v) =>
        {
            int dash = v.IndexOf('-');
            string a = dash < 0 ? v : v[..dash], b = dash < 0 ? v : v[(dash + 1)..];
            if (!int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out int first) || first < min
                || !int.TryParse(b, NumberStyles.None, CultureInfo.InvariantCulture, out int last) || last < first)
                return $"{name} needs {valueName} with whole numbers of at least {min}, the first not after the last (like 1-10), not '{v}'";
            set(o, first, last);
            return null;
        });
}
