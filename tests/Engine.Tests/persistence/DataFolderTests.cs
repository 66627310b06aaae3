/*
 * Checks where the data folder is placed on each platform and that it gets created.
 * DataFolder.Default only works out a path, from a platform, an environment lookup, a home and an
 * application data folder that are all passed in, so the tests need not touch the real
 * environment. DataFolder.Resolve then makes the folder exist and returns its path.
 */
using Aftermath.Engine;

namespace Engine.Tests.persistence;

public class DataFolderTests
{
    /// <summary>
    /// The variable counts only on the Other platform and only when it holds an absolute path; a
    /// relative, empty or missing value falls back to the home folder.
    /// </summary>
    [Theory]
    [InlineData(DataFolder.Platform.Other, "/data/xdg", "/data/xdg/Aftermath")]
    [InlineData(DataFolder.Platform.Other, "relative/xdg", "/home/ana/.local/share/Aftermath")]
    [InlineData(DataFolder.Platform.Other, "", "/home/ana/.local/share/Aftermath")]
    [InlineData(DataFolder.Platform.Other, null, "/home/ana/.local/share/Aftermath")]
    [InlineData(DataFolder.Platform.MacOS, "/data/xdg", "/home/ana/Library/Application Support/Aftermath")]
    [InlineData(DataFolder.Platform.Windows, "/data/xdg", "/appdata/roaming/Aftermath")]
    internal void ThePlatformsDataFolderIsUsed(DataFolder.Platform platform, string? xdg, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg };
        var folder = DataFolder.Default(platform, name => env.GetValueOrDefault(name), "/home/ana", "/appdata/roaming");
        // Separators are evened out because path joining uses backslashes on Windows.
        Assert.Equal(expected, folder.Replace('\\', '/'));
    }

    /// <summary>
    /// The macOS row is refused even with an absolute XDG_DATA_HOME, as that variable plays no part
    /// there.
    /// </summary>
    [Theory]
    [InlineData(DataFolder.Platform.Other, null, "")]
    [InlineData(DataFolder.Platform.Other, null, "relative/home")]
    [InlineData(DataFolder.Platform.MacOS, "/data/xdg", "")]
    internal void AHomeThatIsNoAbsolutePathIsRefusedRatherThanFollowingTheCurrentFolder(DataFolder.Platform platform, string? xdg, string home)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg };
        var refused = Assert.Throws<DirectoryNotFoundException>(() => DataFolder.Default(platform, name => env.GetValueOrDefault(name), home, ""));
        Assert.Contains($"'{home}' is not an absolute path", refused.Message);
    }

    [Fact]
    internal void AHomeThatDoesNotExistYetIsCreatedWithTheDataFolderInIt()
    {
        // The random name keeps runs apart and ensures that the home does not exist beforehand.
        string home = Path.Combine(Path.GetTempPath(), "aftermath-home-" + Guid.NewGuid().ToString("N"));
        try
        {
            var folder = DataFolder.Resolve(DataFolder.Default(DataFolder.Platform.Other, _ => null, home, ""));
            Assert.Equal(Path.Combine(home, ".local", "share", "Aftermath"), folder);
            Assert.True(Directory.Exists(folder));
        }
        finally
        {
            // Recursive, because the data folder sits three levels below the home.
            Directory.Delete(home, recursive: true);
        }
    }

    [Fact]
    public void AnOverrideIsUsedAndCreated()
    {
        string folder = Path.Combine(Path.GetTempPath(), "aftermath-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(Path.GetFullPath(folder), DataFolder.Resolve(folder));
            Assert.True(Directory.Exists(folder));
        }
        finally
        {
            // Not recursive, so the delete succeeds only if Resolve left the folder empty.
            Directory.Delete(folder);
        }
    }
}
