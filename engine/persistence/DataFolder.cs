namespace Aftermath.Engine;

/// <summary>The user's folder for the game's files between runs (preferences, saves, the SDK's files).</summary>
public static class DataFolder
{
    public const string AppName = "Aftermath";

    /// <summary>
    /// The platform's place for application data: %APPDATA% on Windows, ~/Library/Application Support on macOS,
    /// $XDG_DATA_HOME (or ~/.local/share) elsewhere; each with an "Aftermath" folder.
    /// </summary>
    public static string Default()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string baseDir;
        if (OperatingSystem.IsWindows()) baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS()) baseDir = Path.Combine(home, "Library", "Application Support");
        else
        {
            // The XDG rules ignore a relative value.
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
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
