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
    /// $XDG_DATA_HOME (or ~/.local/share) elsewhere; each with an "Aftermath" folder. Throws
    /// <see cref="DirectoryNotFoundException"/> when the home folder is not known as an absolute path.
    /// </summary>
    public static string Default() => Default(
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Other,
        Environment.GetEnvironmentVariable,
        // Without DoNotVerify a home folder that does not exist yet reads as "", and the data would land beside the game.
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify));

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
        // A relative folder would follow the current folder from start to start: the data would seem lost.
        if (!Path.IsPathFullyQualified(baseDir))
        {
            throw new DirectoryNotFoundException(platform == Platform.Windows
                ? $"the application data folder is not known ('{applicationData}' is not an absolute path)"
                : $"the home folder is not known ('{home}' is not an absolute path; HOME sets it)");
        }
        return Path.Combine(baseDir, AppName);
    }

    /// <summary>
    /// The folder to use (<paramref name="overrideDir"/> when given, as with --data-dir), created if missing together
    /// with the folders above it (a home folder that does not exist yet included).
    /// </summary>
    public static string Resolve(string? overrideDir = null)
    {
        var dir = Path.GetFullPath(string.IsNullOrEmpty(overrideDir) ? Default() : overrideDir);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
