/*
 * Checks how GameEvent treats its listener list when it changes during an invoke and when it holds
 * duplicates.
 */
using Aftermath.Engine;

namespace Engine.Tests.core;

public class GameEventTests
{
    [Fact]
    public void ListenersChangedDuringAnInvokeTakeEffectFromTheNextInvoke()
    {
        var evt = new GameEvent<int>();
        var log = new List<string>();
        // Declared ahead of First, which captures the variable and reads it only when invoked,
        // after the assignment below.
        Action<int>? second = null;
        void First(int v)
        {
            log.Add("first " + v);
            evt.RemoveListener(First);
            evt.RemoveListener(second!);
            evt.AddListener(x => log.Add("late " + x));
        }
        second = v => log.Add("second " + v);
        evt.AddListener(First);
        evt.AddListener(second);
        evt.AddListener(v => log.Add("third " + v));
        evt.Invoke(1);
        evt.Invoke(2);
        // Invoke(1) still calls second, although First has just removed it, and does not call the
        // new late listener. Invoke(2) sees the changed list: third keeps its place and late comes
        // after it.
        Assert.Equal(["first 1", "second 1", "third 1", "third 2", "late 2"], log);
    }

    [Fact]
    public void RemovingAListenerAddedTwiceRemovesOneAndUnknownListenersAreIgnored()
    {
        var evt = new GameEvent();
        int calls = 0;
        void Count() => calls++;
        evt.AddListener(Count);
        evt.AddListener(Count);
        evt.RemoveListener(Count);
        evt.RemoveListener(() => { });
        evt.Invoke();
        // Two adds less one removal leave one entry; the unknown lambda removes nothing.
        Assert.Equal((1, 1), (calls, evt.ListenerCount));
    }
}
