namespace Aftermath.Engine;

/// <summary>The user's folder for the game's files between runs (preferences, saves, the SDK's files).</summary>
public static class DataFolder
{
    public const string AppName = "Aftermath";

    /// <summary>The operating systems whose data folders differ.</summary>
    internal enum Platform
    {
        Windows,
        MacOS,
        Other,
    }

    /// <summary>
    /// The platform's place for application data: %APPDATA% on Windows, ~/Library/Application Support on macOS,
    /// $XDG_DATA_HOME (or ~/.local/share) elsewhere; each with an "Aftermath" folder.
    /// </summary>
    public static string Default() => Default(
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Other,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    internal static string Default(Platform platform, Func<string, string?> environment, string home, string applicationData)
    {
        string baseDir;
        if (platform == Platform.Windows) baseDir = applicationData;
        else if (platform == Platform.MacOS) baseDir = Path.Combine(home, "Library", "Application Support");
        else
        {
            // The XDG rules ignore a relative value.
            var xdg = environment("XDG_DATA_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        }
        return Path.Combine(baseDir, AppName);
    }

    /// <summary>The folder to use (<paramref name="overrideDir"/> when given, as with --data-dir), created if missing.</summary>
    public static string Resolve(string? overrideDir = null)
    {
        var dir = Path.GetFullPath(string.IsNullOrEmpty(overrideDir) ? Default() : overrideDir);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
