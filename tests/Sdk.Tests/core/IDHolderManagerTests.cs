using Aftermath.Engine;
using LumoxSDK;

namespace Sdk.Tests.core;

public class IDHolderManagerTests
{
    private static readonly LumoIDHolder Asset = new()
    {
        bundleIds = new BundleIDs { iOS = "com.example.ios", Android = "com.example.android", AppleID = null },
        tenjinIds = new TenjinIds { APIKey = "" },
    };

    [Theory]
    [InlineData("TenjinSDK", "API Key", "")]
    [InlineData("GeneralBundleID", "Android Bundle ID", "com.example.android")]
    [InlineData("GeneralBundleID", "iOS Bundle ID", "com.example.ios")]
    [InlineData("GeneralBundleID", "AppStore App ID", null)]
    [InlineData("GeneralBundleID", "API Key", null)]
    [InlineData("Unknown", "API Key", null)]
    public void Lookups_return_the_asset_value_or_none(string category, string id, string? expected)
    {
        using var sdk = new SdkWorld(Asset);
        var manager = new GameObject("ids").AddComponent<IDHolderManager>();
        Assert.Equal(expected, manager.GetID<string>(category, id));
    }

    [Fact]
    public void A_value_of_another_type_than_asked_yields_the_empty_value()
    {
        using var sdk = new SdkWorld(Asset);
        var manager = new GameObject("ids").AddComponent<IDHolderManager>();
        Assert.Equal(0, manager.GetID<int>("GeneralBundleID", "iOS Bundle ID"));
    }

    [Fact]
    public void Holders_are_registered_by_category_in_registry_order()
    {
        using var sdk = new SdkWorld(Asset);
        var manager = new GameObject("ids").AddComponent<IDHolderManager>();
        Assert.Equal(["GeneralBundleID", "TenjinSDK"], manager.moduleIds.Keys);
    }

    [Fact]
    public void The_environment_variable_overrides_the_attribution_key_without_touching_the_asset()
    {
        string variable = "AFTERMATH_TEST_KEY_" + Guid.NewGuid().ToString("N");
        Environment.SetEnvironmentVariable(variable, "from-environment");
        try
        {
            using var sdk = new SdkWorld(Asset);
            sdk.World.BeginBuild();
            var manager = new GameObject("ids").AddComponent<IDHolderManager>();
            manager.apiKeyVariable = variable;
            sdk.World.EndBuild();

            Assert.Equal("from-environment", manager.GetID<string>("TenjinSDK", "API Key"));
            Assert.Equal("com.example.ios", manager.GetID<string>("GeneralBundleID", "iOS Bundle ID"));
            Assert.Equal("", Asset.tenjinIds.APIKey);
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, null);
        }
    }

    [Fact]
    public void A_missing_record_in_the_asset_loses_its_own_values_only()
    {
        using var sdk = new SdkWorld(new LumoIDHolder { bundleIds = null!, tenjinIds = new TenjinIds { APIKey = "key-kept" } });
        var manager = new GameObject("ids").AddComponent<IDHolderManager>();

        Assert.Equal("key-kept", manager.GetID<string>("TenjinSDK", "API Key"));
        Assert.Null(manager.GetID<string>("GeneralBundleID", "iOS Bundle ID"));
        Assert.Equal(["GeneralBundleID", "TenjinSDK"], manager.moduleIds.Keys);
        Assert.True(sdk.Logged("[LumoLog - ERROR] ID asset LumoIDHolder has no bundleIds record; the bundle identifiers are empty"));
    }

    [Fact]
    public void A_missing_asset_warns_and_every_value_is_none()
    {
        using var sdk = new SdkWorld();
        var manager = new GameObject("ids").AddComponent<IDHolderManager>();
        Assert.Null(manager.GetID<string>("TenjinSDK", "API Key"));
        Assert.True(sdk.Logged("[LumoLog - WARNING] ID asset LumoIDHolder not found; every identifier is empty"));
    }
}
