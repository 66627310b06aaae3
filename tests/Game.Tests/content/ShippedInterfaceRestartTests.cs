using Aftermath.Engine;
using IdleFramework;

namespace Game.Tests.content;

/// <summary>The shipped level 1 started again over a stored game: the interface reads what was stored, then follows play.</summary>
public class ShippedInterfaceRestartTests
{
    private static HeadlessHost Start(MemoryPreferenceStore prefs)
    {
        var host = new HeadlessHost(new WorldOptions { Preferences = prefs, Seed = 1, RethrowHookExceptions = true });
        ContentStore.Attach(host.World);
        host.LoadScene(1);
        host.Step(2);
        return host;
    }

    private static string TextAt(string path) => GameObject.Find("Interface")!.transform.Find(path)!.GetComponent<Text>()!.text;

    [Fact]
    public void ARestartAtPlayerLevelOneShowsLevelTwo()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("aftermath_level", 1);
        prefs.SetFloat("aftermath_xp", 30f);
        using var host = Start(prefs);
        Assert.Equal(1, IdleManager.Instance!.CurrentLevel);
        Assert.Equal("LEVEL 2", TextAt("Main/TopBar/LevelInfo/Label"));
    }

    // The card starts from the level bought in an earlier run, then each purchase moves both its level badge and
    // the "now → next" line on.
    [Fact]
    public void AnUpgradeCardsNextLevelTextFollowsTheBoughtLevel()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("rescue_crew_level", 1);
        prefs.SetFloat("aftermath_money", 1e6f);
        using var host = Start(prefs);
        const string card = "Rescue/Content/Panel/Crew";
        Assert.Equal(("2", "3 \u2192 4"), (TextAt(card + "/Icon/Level/Number"), TextAt(card + "/Value")));

        var input = new InputScript(host);
        var rect = GameObject.Find("Interface")!.transform.Find(card)!.GetComponent<RectTransform>()!;
        input.Tap(rect.GetScreenRect().center);
        host.Step();
        Assert.Equal(2, prefs.GetInt("rescue_crew_level"));
        Assert.Equal(("3", "4 \u2192 5"), (TextAt(card + "/Icon/Level/Number"), TextAt(card + "/Value")));
    }
}
