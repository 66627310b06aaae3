using Aftermath.Engine;

namespace Engine.Tests.persistence;

public class DataFolderTests
{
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
        Assert.Equal(expected, folder.Replace('\\', '/'));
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
            Directory.Delete(folder);
        }
    }
}
