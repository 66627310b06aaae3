/*
 * Runs a headless host whose game quits in its seventh frame, under no limit, a lower limit and a
 * higher one; whichever end comes first decides the frame count, and the run returns Ok either
 * way.
 */
using Aftermath.App.Cli;
using Aftermath.App.Hosting;
using Aftermath.Engine;

namespace App.Tests.Hosting;

public class HeadlessRunTests
{
    private sealed class QuitAfter : MonoBehaviour
    {
        public int frames;

        protected override void Update()
        {
            // Counts down before comparing, so a start value of 7 quits in the seventh update.
            if (--frames == 0) Application.Quit();
        }
    }

    [Theory]
    [InlineData(null, 7)]
    [InlineData(3, 3)]
    [InlineData(50, 7)]
    public void RunsUntilTheFrameLimitOrTheGameQuits(int? frameLimit, int expectedFrames)
    {
        // Each frame is half a second of game time, so 7 frames report 3.5 s.
        using var host = new HeadlessHost(new WorldOptions(), 0.5f);
        new GameObject("quitter").AddComponent<QuitAfter>().frames = 7;
        var output = new StringWriter();

        Assert.Equal(ExitCodes.Ok, HeadlessRun.Run(host, new AppOptions { Frames = frameLimit }, output));

        Assert.Contains($"ran {expectedFrames} frames headless ({expectedFrames * 0.5f:0.##} s of game time)", output.ToString());
        Assert.Equal(expectedFrames, host.World.Clock.frameCount);
    }
}
