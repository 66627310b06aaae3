namespace Aftermath.Engine;

/// <summary>
/// Holds jobs until a test runs them, so it can look at the moment between a job's start and its end (a save built
/// but not yet written, a write that has not yet reached the disk).
/// </summary>
public sealed class SteppedJobs : IBackgroundJobs
{
    private readonly List<Action> waiting = new();

    public int Pending => waiting.Count;

    public void Run(Action job) => waiting.Add(job);

    /// <summary>Runs the oldest waiting job; false when none waits.</summary>
    public bool RunNext() => RunAt(0);

    /// <summary>Runs the job that started last, as a thread that overtakes the others would.</summary>
    public bool RunNewest() => RunAt(waiting.Count - 1);

    private bool RunAt(int index)
    {
        if (waiting.Count == 0) return false;
        var job = waiting[index];
        waiting.RemoveAt(index);
        InlineJobs.Instance.Run(job);
        return true;
    }

    /// <summary>Runs waiting jobs, and those they start, until none is left; returns how many ran.</summary>
    public int RunAll()
    {
        int ran = 0;
        while (RunNext()) ran++;
        return ran;
    }
}
