/*
 * Steps time through the splash of a PhaseUIController to check its fade in, hold and fade out,
 * and that hiding and showing the interface restarts them.
 */
using Aftermath.Engine;

namespace Game.Tests.flow;

public class PhaseUIControllerTests
{
    [Fact]
    public void EachShowingOfAPhaseInterfaceReplaysItsSplashFromClear()
    {
        using var host = new HeadlessHost();
        host.World.BeginBuild();
        var ui = new GameObject("ui rescue");
        // Kept inactive while it is wired, so the controller is first enabled below, with its
        // splash already assigned.
        ui.SetActive(false);
        var splash = new GameObject("splash").transform;
        splash.SetParent(ui.transform, false);
        var controller = ui.AddComponent<PhaseUIController>();
        controller.splash = splash;
        host.World.EndBuild();

        ui.SetActive(true);
        var group = splash.GetComponent<CanvasGroup>()!; // added, as the splash had none
        Assert.Equal(0f, group.alpha);
        Assert.False(group.blocksRaycasts);
        host.StepDelta(0.15f);
        Assert.InRange(group.alpha, 0.2f, 0.9f);
        host.StepDelta(0.15f);
        Assert.Equal(1f, group.alpha);
        host.StepDelta(0.7f);
        Assert.Equal(1f, group.alpha);

        // Shown again during the hold: it starts over from clear and holds its own 3 seconds.
        ui.SetActive(false);
        ui.SetActive(true);
        Assert.Equal(0f, group.alpha);
        host.Step(18);
        Assert.Equal(1f, group.alpha);
        // 0.3 s and 2.7 s make 3.0 s since this showing. Time carried over from the first showing
        // would add 1.0 s and have the splash clear already.
        host.StepDelta(2.7f);
        Assert.Equal(1f, group.alpha); // held for 3 seconds
        host.StepDelta(0.7f);
        Assert.Equal(0f, group.alpha);
        Assert.Same(group, splash.GetComponent<CanvasGroup>());
    }
}
