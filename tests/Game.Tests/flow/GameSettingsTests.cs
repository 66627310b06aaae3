/*
 * Checks how GameSettings.Instance gets its object from the world's content source, when it looks
 * again, and which values it carries. The first test counts lookups through a stub source, the
 * second reads a freshly created object, and the third reads the asset that ContentStore supplies.
 */
using Aftermath.Engine;
using Object = Aftermath.Engine.Object;

namespace Game.Tests.flow;

public class GameSettingsTests
{
    private sealed class SettingsContent : IContentSource
    {
        public GameSettings? Asset;
        public int Loads;

        public IReadOnlyList<string> BuildScenes => [];

        public void BuildScene(World world, string sceneName) { }

        public object? Load(World world, string name, Type type)
        {
            // Counts hits and misses alike, so the test can tell a remembered object from a new
            // lookup.
            Loads++;
            return name == "GameSettings" && type == typeof(GameSettings) ? Asset : null;
        }
    }

    [Fact]
    public void LoadsOnceAndAgainWhenNoAssetIsHeld()
    {
        var content = new SettingsContent();
        using var host = new HeadlessHost(new WorldOptions { Content = content });

        Assert.Null(GameSettings.Instance); // missing resource: looked up again on the next read
        content.Asset = ScriptableObject.CreateInstance<GameSettings>();
        Assert.Same(content.Asset, GameSettings.Instance);
        Assert.Same(content.Asset, GameSettings.Instance);
        // The null read made load one and the first successful read load two; the repeated read
        // added none.
        Assert.Equal(2, content.Loads);

        var replacement = ScriptableObject.CreateInstance<GameSettings>();
        GameSettings.Instance = replacement;
        Assert.Same(replacement, GameSettings.Instance);

        Object.DestroyImmediate(replacement);
        Assert.Same(content.Asset, GameSettings.Instance);
        // Assigning the replacement cost no load. Once it is destroyed, the next read goes back to
        // the content, which makes load three.
        Assert.Equal(3, content.Loads);
    }

    [Fact]
    public void DefaultsAreOff()
    {
        var s = ScriptableObject.CreateInstance<GameSettings>();
        Assert.Equal((GameManager.Phase.Rescue, false, false, false, 0, 0),
            (s.phase, s.enableCheats, s.autoLoad, s.autoSave, s.membersToMachinesRatio, s.machineUpgradeLevel));
    }

    [Fact]
    public void ShippedAssetLoadsWithSavingOnAndCheatsOff()
    {
        using var host = new HeadlessHost();
        ContentStore.Attach(host.World);
        var settings = GameSettings.Instance!;
        Assert.Equal((true, true, false), (settings.autoLoad, settings.autoSave, settings.enableCheats));
        Assert.True(settings.membersToMachinesRatio >= 1);
    }
}
