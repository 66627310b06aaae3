using Aftermath.Engine;

namespace App.Tests;

/// <summary>Every file the game ships under content/ reads without errors (this project sees every component kind).</summary>
public class ShippedContentTests
{
    [Fact]
    public void EveryShippedFileLoads() => Assert.Empty(new ContentStore().CheckAll());
}
