using Aftermath.Engine;
using LumoxSDK;

namespace Sdk.Tests.core;

public class IDAssetContentTests
{
    [Fact]
    public void The_shipped_id_asset_loads_by_name_and_keeps_no_attribution_key()
    {
        using var host = new HeadlessHost();
        ContentStore.Attach(host.World);

        var asset = Resources.Load<LumoIDHolder>(LumoIDHolder.AssetName);

        Assert.NotNull(asset);
        Assert.False(string.IsNullOrEmpty(asset.bundleIds.Android));
        Assert.Equal("", asset.tenjinIds.APIKey);
    }
}
