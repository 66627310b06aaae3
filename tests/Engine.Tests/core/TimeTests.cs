using Aftermath.Engine;

namespace Engine.Tests.core;

public class TimeTests
{
    [Fact]
    public void EngineTimeFollowsTheTimeScaleAndUnscaledTimeDoesNot()
    {
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        host.Step();
        Time.timeScale = 0.5f;
        host.Step(2);
        Time.timeScale = -3f;
        Assert.Equal(0f, Time.timeScale);
        host.Step();
        Assert.Equal((0f, 0.1f, 4), (Time.deltaTime, Time.unscaledDeltaTime, Time.frameCount));
        Assert.Equal(0.2f, Time.time, 5);
        Assert.Equal(0.4f, Time.unscaledTime, 5);
        Assert.Equal(Time.unscaledTime, Time.realtimeSinceStartup);
    }
}
