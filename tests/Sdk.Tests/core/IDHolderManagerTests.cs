/*
 * Checks how IDHolderManager answers lookups by category and ID name from the asset handed to the
 * SdkWorld. A lookup yields the stored value, or the default of the requested type when the
 * category, name or type does not fit. The world must exist before the manager is added, because
 * the manager gets its asset through it.
 */
using Aftermath.Engine;
using LumoxSDK;

namespace Sdk.Tests.core;

public class IDHolderManagerTests
{
    /// <summary>
    /// Shared by several tests, so nothing may write to it; the override test asserts that the
    /// manager leaves it unchanged.
    /// </summary>
    private static readonly LumoIDHolder Asset = new()
    {
        bundleIds = new BundleIDs { iOS = "com.example.ios", Android = "com.example.android", AppleID = null },
        tenjinIds = new TenjinIds { APIKey = "" },
    };

    /// <summary>
    /// The null rows differ in cause: AppleID is null in the asset, "API Key" belongs to the other
    /// category, and "Unknown" is no category.
    /// </summary>
    [Theory]
    [InlineData("TenjinSDK", "API Key", "")]
    [InlineData("GeneralBundleID", "Android Bundle ID", "com.example.android")]
    [InlineData("GeneralBundleID", "iOS Bundle ID", "com.example.ios")]
    [InlineData("GeneralBundleID", "AppStore App ID", null)]
    [InlineData("GeneralBundleID", "API Key", null)]
    [InlineData("Unknown", "API Key", null)]
    public void LookupsReturnTheAssetValueOrNone(string category, string id, string? expected)
    {
        using var sdk = new SdkWorld(Asset);
        var manager = new GameObject("ids").AddComponent<IDHolderManager>();
        Assert.Equal(expected, manager.GetID<string>(category, id));
    }

    [Fact]
    public void AValueOfAnotherTypeThanAskedYieldsTheEmptyValue()
    {
        using var sdk = new SdkWorld(Asset);
        var manager = new GameObject("ids").AddComponent<IDHolderManager>();
        // The stored value is a string, so asking for an int gives default(int), 0, instead of a
        // cast exception.
        Assert.Equal(0, manager.GetID<int>("GeneralBundleID", "iOS Bundle ID"));
    }

    [Fact]
    public void HoldersAreRegisteredByCategoryInRegistryOrder()
    {
        using var sdk = new SdkWorld(Asset);
        var manager = new GameObject("ids").AddComponent<IDHolderManager>();
        Assert.Equal(["GeneralBundleID", "TenjinSDK"], manager.moduleIds.Keys);
    }

    [Fact]
    public void TheEnvironmentVariableOverridesTheAttributionKeyWithoutTouchingTheAsset()
    {
        // Environment variables are shared by the whole process, so a GUID keeps the name from
        // clashing with a real one or a parallel test.
        string variable = "AFTERMATH_TEST_KEY_" + Guid.NewGuid().ToString("N");
        Environment.SetEnvironmentVariable(variable, "from-environment");
        try
        {
            using var sdk = new SdkWorld(Asset);
            sdk.World.BeginBuild();
            var manager = new GameObject("ids").AddComponent<IDHolderManager>();
            // Set before EndBuild, so that the name is in place when the manager starts up and
            // reads the key.
            manager.apiKeyVariable = variable;
            sdk.World.EndBuild();

            Assert.Equal("from-environment", manager.GetID<string>("TenjinSDK", "API Key"));
            Assert.Equal("com.example.ios", manager.GetID<string>("GeneralBundleID", "iOS Bundle ID"));
            Assert.Equal("", Asset.tenjinIds.APIKey);
        }
        finally
        {
            // Setting null deletes the variable, even when an assertion above has failed.
            Environment.SetEnvironmentVariable(variable, null);
        }
    }

    [Fact]
    public void AMissingRecordInTheAssetLosesItsOwnValuesOnly()
    {
        using var sdk = new SdkWorld(new LumoIDHolder { bundleIds = null!, tenjinIds = new TenjinIds { APIKey = "key-kept" } });
        var manager = new GameObject("ids").AddComponent<IDHolderManager>();

        Assert.Equal("key-kept", manager.GetID<string>("TenjinSDK", "API Key"));
        Assert.Null(manager.GetID<string>("GeneralBundleID", "iOS Bundle ID"));
        // The holder whose record is missing is still registered, so its category keeps its place
        // in the order.
        Assert.Equal(["GeneralBundleID", "TenjinSDK"], manager.moduleIds.Keys);
        Assert.True(sdk.Logged("[LumoLog - ERROR] ID asset LumoIDHolder has no bundleIds record; the bundle identifiers are empty"));
    }

    [Fact]
    public void AMissingAssetWarnsAndEveryValueIsNone()
    {
        using var sdk = new SdkWorld();
        var manager = new GameObject("ids").AddComponent<IDHolderManager>();
        Assert.Null(manager.GetID<string>("TenjinSDK", "API Key"));
        Assert.True(sdk.Logged("[LumoLog - WARNING] ID asset LumoIDHolder not found; every identifier is empty"));
    }
}
