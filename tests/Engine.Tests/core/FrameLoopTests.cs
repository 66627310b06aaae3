using Aftermath.Engine;

namespace Engine.Tests.core;

public class FrameLoopTests
{
    private sealed class Counter : MonoBehaviour
    {
        public int updates, lateUpdates;
        public bool throwInUpdate, throwInLateUpdate;

        protected override void Update()
        {
            updates++;
            if (throwInUpdate) throw new InvalidOperationException("update failed");
        }

        protected override void LateUpdate()
        {
            lateUpdates++;
            if (throwInLateUpdate) throw new InvalidOperationException("late update failed");
        }
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheOthersStillRun()
    {
        var log = new MemoryLogSink();
        using var host = new HeadlessHost(new WorldOptions { Log = log });
        var counters = new Counter[4];
        for (int i = 0; i < counters.Length; i++) counters[i] = new GameObject("c" + i).AddComponent<Counter>();
        counters[0].throwInUpdate = true;
        counters[2].throwInUpdate = true;
        counters[3].throwInLateUpdate = true;

        host.Step(3);

        Assert.All(counters, c => Assert.Equal((3, 3), (c.updates, c.lateUpdates)));
        Assert.Equal(9, log.Lines.Count(e => e.Type == LogType.Error));
    }
}
