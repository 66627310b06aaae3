using System.Collections;

namespace Aftermath.Engine;

/// <summary>
/// Advances the world's coroutines once per frame, after Update. A routine yields null to wait one frame,
/// a <see cref="YieldInstruction"/> to wait on it, or another enumerator to run it to its end first.
/// </summary>
internal sealed class CoroutineScheduler(World world)
{
    private readonly List<Coroutine> running = new();
    private readonly List<Coroutine> added = new();

    public int Count => running.Count + added.Count;

    public Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        if (!owner.gameObject.activeInHierarchy)
            throw new InvalidOperationException($"coroutine cannot start: '{owner.name}' is inactive");
        var co = new Coroutine(owner, routine);
        // The routine runs at once up to its first wait, as callers expect.
        Advance(co);
        if (co.IsRunning) added.Add(co);
        return co;
    }

    public void Stop(Coroutine co) => co.IsRunning = false;

    public void StopAll(MonoBehaviour owner)
    {
        foreach (var co in running) if (ReferenceEquals(co.Owner, owner)) co.IsRunning = false;
        foreach (var co in added) if (ReferenceEquals(co.Owner, owner)) co.IsRunning = false;
    }

    /// <summary>Ends the routines of every component on <paramref name="go"/> (deactivation or destruction).</summary>
    public void StopAllOn(GameObject go)
    {
        foreach (var co in running) if (ReferenceEquals(co.Owner.gameObject, go)) co.IsRunning = false;
        foreach (var co in added) if (ReferenceEquals(co.Owner.gameObject, go)) co.IsRunning = false;
    }

    public void Step()
    {
        running.AddRange(added);
        added.Clear();
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (!co.IsRunning) continue;
            if (co.Owner.IsDestroyed) { co.IsRunning = false; continue; }
            if (co.Waiting is YieldInstruction wait && wait.KeepWaiting(world)) continue;
            co.Waiting = null;
            Advance(co);
        }
        running.RemoveAll(static co => !co.IsRunning);
    }

    private void Advance(Coroutine co)
    {
        while (co.IsRunning && co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                co.IsRunning = false;
                Debug.LogException(e);
                return;
            }
            if (!more)
            {
                co.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.Waiting = null;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case Coroutine finished when !finished.IsRunning:
                    continue;
                case YieldInstruction instruction:
                    // Every wait lasts at least until the next frame, even a wait of zero seconds.
                    instruction.Begin(world);
                    co.Waiting = instruction;
                    return;
                default:
                    co.Waiting = null;
                    return;
            }
        }
        if (co.stack.Count == 0) co.IsRunning = false;
    }
}
