/*
 * Checks the tracker that decides when a thing's stamp has stayed the same for enough passes to
 * count as still. A pass is one Observe call for each thing seen, closed by EndPass. Observe
 * answers for its own thing, while Version and StillCount describe the whole set, so the tests
 * compare Version before and after a pass to see whether a change was noticed.
 */
using Aftermath.App.Rendering;

namespace App.Tests.Rendering;

public class StillnessTrackerTests
{
    private const int Settle = StillnessTracker<object>.SettlePasses;

    private static bool Pass(StillnessTracker<object> tracker, object item, long stamp)
    {
        bool still = tracker.Observe(item, stamp);
        tracker.EndPass();
        return still;
    }

    [Fact]
    public void SettlesAfterKeepingStillAndMovesTheVersionWhenItDoes()
    {
        var tracker = new StillnessTracker<object>();
        var box = new object();
        // Runs Settle - 1 passes, so the pass after the loop is number Settle and the first to
        // answer true.
        for (int i = 1; i < Settle; i++) Assert.False(Pass(tracker, box, 7));
        int before = tracker.Version;

        Assert.True(Pass(tracker, box, 7));
        Assert.True(tracker.Version > before);
        Assert.Equal(1, tracker.StillCount);

        int settled = tracker.Version;
        Assert.True(Pass(tracker, box, 7));
        Assert.Equal(settled, tracker.Version);
    }

    [Fact]
    public void AStillThingThatChangesOrLeavesMovesTheVersion()
    {
        var tracker = new StillnessTracker<object>();
        object moving = new(), leaving = new();
        for (int i = 0; i < Settle; i++)
        {
            tracker.Observe(moving, 1);
            tracker.Observe(leaving, 2);
            tracker.EndPass();
        }
        Assert.Equal(2, tracker.StillCount);

        int version = tracker.Version;
        Assert.False(tracker.Observe(moving, 99));
        Assert.True(tracker.Observe(leaving, 2));
        tracker.EndPass();
        Assert.True(tracker.Version > version);

        version = tracker.Version;
        // Leaving is not observed in this pass, and moving has not kept stamp 99 long enough, so
        // nothing is still afterwards.
        tracker.Observe(moving, 99);
        tracker.EndPass();
        Assert.True(tracker.Version > version, "a still thing no longer seen must count as a change");
        Assert.Equal(0, tracker.StillCount);
    }

    [Fact]
    public void SomethingThatStopsAndGoesMustWaitTwiceAsLongEachTime()
    {
        var tracker = new StillnessTracker<object>();
        var walker = new object();
        long stamp = 0;
        // Each call takes a new stamp, then counts passes up to and including the one that answers
        // still.
        int PassesToSettle()
        {
            stamp++;
            for (int n = 1; ; n++)
                if (Pass(tracker, walker, stamp)) return n;
        }

        Assert.Equal(Settle, PassesToSettle());
        // The wait doubles to 2 * Settle, and the extra pass is the one in which the new stamp is
        // first seen.
        Assert.Equal(2 * Settle + 1, PassesToSettle());
        Assert.Equal(4 * Settle + 1, PassesToSettle());
    }
}
