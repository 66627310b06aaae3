/*
 * Loads the ID asset by name from the content attached without an explicit path, and checks its
 * Android bundle ID and its attribution key.
 */
using Aftermath.Engine;
using LumoxSDK;

namespace Sdk.Tests.core;

public class IDAssetContentTests
{
    [Fact]
    public void TheShippedIdAssetLoadsByNameAndKeepsNoAttributionKey()
    {
        using var host = new HeadlessHost();
        ContentStore.Attach(host.World);

        var asset = Resources.Load<LumoIDHolder>(LumoIDHolder.AssetName);

        Assert.NotNull(asset);
        Assert.False(string.IsNullOrEmpty(asset.bundleIds.Android));
        Assert.Equal("", asset.tenjinIds.APIKey);
    }
}
