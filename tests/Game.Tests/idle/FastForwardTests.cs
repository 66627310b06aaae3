/*
 * Drives fast-forward with scripted input and checks two ways to switch it on: holding S, and
 * tapping outside the interface, which grants a limited time. Build returns a fixture and the
 * input script bound to its host, and the caller disposes the fixture. Time is counted in frames
 * of 1/60 second, so expected values follow from the number of steps.
 */
using System.Numerics;
using Aftermath.Engine;
using IdleFramework;

namespace Game.Tests.idle;

public class FastForwardTests
{
    private static readonly Vector2 EmptySpot = new(300f, 300f);

    private static (EconomyFixture Fixture, InputScript Input) Build(float tapTimeout = 5f)
    {
        var f = new EconomyFixture(configure: m =>
        {
            m.baseSpeedMultiplier = 2f;
            m.fastForwardSpeedMultiplier = 10f;
            m.fastForwardTapTimeout = tapTimeout;
        });
        return (f, new InputScript(f.Host));
    }

    // Frames from now in which fast-forward is on, until it goes off.
    private static int FramesOn(EconomyFixture f, InputScript input)
    {
        int frames = 0;
        // The initial Step means counting starts with the next frame, and the frame that finds
        // fast-forward off is left out. The loop ends when the granted time runs out, so it must
        // not be called while S is held.
        for (input.Step(); f.Game.fastForward; input.Step()) frames++;
        return frames;
    }

    [Fact]
    public void HoldingSRunsAtTheFastForwardSpeedAndTweensFollow()
    {
        var (f, input) = Build();
        using var _ = f;
        input.Step();
        Assert.Equal((false, 2f, 2f), (f.Game.fastForward, f.Game.CurrentSpeed, Tweens.TimeScale));
        input.HoldKey(KeyCode.S);
        input.Step();
        Assert.Equal((true, 10f, 10f), (f.Game.fastForward, f.Game.CurrentSpeed, Tweens.TimeScale));
        input.ReleaseKey(KeyCode.S);
        input.Step();
        Assert.Equal((false, 2f), (f.Game.fastForward, Tweens.TimeScale));
    }

    [Fact]
    public void TapOnEmptyScreenGrantsTheTimeoutFromTheNextFrame()
    {
        var (f, input) = Build();
        using var _ = f;
        input.Tap(EmptySpot);
        Assert.False(f.Game.fastForward); // the tap's own frame is not fast
        Assert.Equal(5f, f.Game.fastForwardTapTime);
        Assert.InRange(FramesOn(f, input), 299, 301); // 5 seconds at 60 frames a second
    }

    [Fact]
    public void DragGrantsNothingAndAZeroTimeoutDisablesTaps()
    {
        var (f, input) = Build();
        using (f)
        {
            input.Drag(EmptySpot, EmptySpot + new Vector2(40f, 0f));
            Assert.Equal(0, FramesOn(f, input));
        }
        var (g, tapInput) = Build(tapTimeout: 0f);
        using (g)
        {
            tapInput.Tap(EmptySpot);
            Assert.Equal((0, 0f), (FramesOn(g, tapInput), g.Game.fastForwardTapTime));
        }
    }

    [Fact]
    public void CountdownSkipsThePressFrameAndAFurtherTapRestartsIt()
    {
        var (f, input) = Build();
        using var _ = f;
        input.Tap(EmptySpot);
        input.Step(60);
        input.Press(EmptySpot);
        input.Step(120); // the frame of the press does not count down, the 119 held ones do
        Assert.True(f.Game.fastForward);
        // 60 frames before the press and 119 after it make 179, which leaves 5 - 179/60, about
        // 2.017 seconds. The tolerance of 0.003 is less than one frame of about 0.017, so one
        // frame too many or too few fails.
        Assert.InRange(f.Game.fastForwardTapTime, 5f - 179f / 60f - 0.003f, 5f - 179f / 60f + 0.003f);
        input.Tap(EmptySpot); // releasing where pressed is a tap: the full time again
        Assert.Equal(5f, f.Game.fastForwardTapTime);
    }

    [Fact]
    public void TapOnTheInterfaceGrantsNothingAndPausesTapFastForward()
    {
        var (f, input) = Build();
        using var _ = f;
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var panel = new GameObject("panel");
        panel.transform.SetParent(canvas.transform, false);
        var rect = RectTransform.Of(panel);
        // With anchors and pivot at zero the panel covers 0 to 100 on both axes, so (50, 50) is on
        // it and (300, 300) is not.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(0f, 0f);
        rect.sizeDelta = new Vector2(100f, 100f);
        panel.AddComponent<Image>();
        var onPanel = new Vector2(50f, 50f);

        input.Tap(onPanel);
        Assert.Equal(0, FramesOn(f, input));

        input.Tap(EmptySpot);
        input.Step(30);
        input.MoveTo(onPanel);
        input.Step(100);
        Assert.False(f.Game.fastForward); // off while the pointer rests over the interface
        // 30 frames used half a second of the 5; the 100 frames over the panel used none.
        Assert.InRange(f.Game.fastForwardTapTime, 4.49f, 4.51f);
        input.MoveTo(EmptySpot);
        // 4.5 seconds at 60 frames a second are 270 frames.
        Assert.InRange(FramesOn(f, input), 268, 272);
    }
}
