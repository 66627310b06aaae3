/*
 * Checks which module, ID holder and network types the finder lists for a base type, and in which
 * order. The finder answers for the current SdkWorld, so each test opens one first. A world
 * created later becomes the current one until MakeCurrent switches back, which is how
 * registrations are shown to stay in their own world.
 */
using Aftermath.Engine;
using LumoxSDK;
using LumoxSDK.AdsMediationModule;
using LumoxSDK.AnalyticsModule;

namespace Sdk.Tests.core;

public class AttributeListFinderTests
{
    public sealed class TestModule : ModuleTemplate
    {
        public override string Identifier { get; protected set; } = "Test";
    }

    /// <summary>
    /// Order 0 sorts this type ahead of the SDK's own modules, while TestModule, which has no order
    /// attribute, is expected at the end.
    /// </summary>
    [KindOrder(0)]
    public sealed class FirstModule : ModuleTemplate
    {
        public override string Identifier { get; protected set; } = "First";
    }

    private static List<Type> SdkKinds(Type baseType) => AttributeListFinder.GetAllDerivedTypes(AttributeListFinder.SdkModules, baseType);

    [Fact]
    public void TheSdkKindsComeInDeclarationOrder()
    {
        using var sdk = new SdkWorld();
        Assert.Equal([typeof(LumoxSDK.AnalyticsModule.AnalyticsModule), typeof(LumoxSDK.AdsMediationModule.AdsMediationModule), typeof(LumoxSDK.AcquisitionModule.AcquisitionModule)], SdkKinds(typeof(ModuleTemplate)));
        Assert.Equal([typeof(GeneralIDHolder), typeof(TenjinIDHolder)], SdkKinds(typeof(ModuleIDHolder)));
        Assert.Equal([typeof(FacebookAnalyticsSDK)], SdkKinds(typeof(AnalyticsSDK)));
        Assert.Equal([typeof(LumoxSDK.AcquisitionModule.TenjinSDK)], SdkKinds(typeof(LumoxSDK.AcquisitionModule.AcquisitionSDK)));
        Assert.Empty(SdkKinds(typeof(AdsMediationUnit)));
    }

    [Fact]
    public void KindsOfOtherAssembliesCountOnlyWhenRegisteredAndOnlyInTheirWorld()
    {
        using var other = new SdkWorld();
        using var sdk = new SdkWorld();
        Assert.DoesNotContain(typeof(TestModule), SdkKinds(typeof(ModuleTemplate)));

        // Both registrations land in sdk, the world created last and so the current one; other
        // must stay unaffected.
        AttributeListFinder.Register(typeof(TestModule));
        AttributeListFinder.Register(typeof(FirstModule));
        Assert.Equal(typeof(FirstModule), SdkKinds(typeof(ModuleTemplate))[0]);
        Assert.Equal(typeof(TestModule), SdkKinds(typeof(ModuleTemplate))[^1]);

        other.World.MakeCurrent();
        Assert.DoesNotContain(typeof(TestModule), SdkKinds(typeof(ModuleTemplate)));
    }

    [Fact]
    public void TheCompanionPutsTheKindOnAChildNamedAfterItsFullName()
    {
        using var sdk = new SdkWorld();
        var parent = new GameObject("parent");
        // TestModule is not registered here: creating a module from its type does not depend on
        // the finder's list.
        var module = ModuleObjectFactory.CreateModule(typeof(TestModule), parent.transform);
        Assert.Equal(typeof(TestModule).FullName, module.gameObject.name);
        Assert.Same(parent.transform, module.transform.parent);
        // The base type itself is refused, even though it is what the lookups ask for.
        Assert.Throws<ArgumentException>(() => AttributeListFinder.Register(typeof(ModuleTemplate)));
    }
}
