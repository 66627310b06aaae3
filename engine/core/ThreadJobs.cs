namespace Aftermath.Engine;

/// <summary>
/// Jobs on the runtime's pool of background threads, as the game runs them; a job that throws is logged. A thread of
/// each job's own cost its caller a thread start, which a scene load that queues its sounds felt.
/// </summary>
public sealed class ThreadJobs : IBackgroundJobs
{
    public static readonly ThreadJobs Instance = new();

    public void Run(Action job) => ThreadPool.UnsafeQueueUserWorkItem(static job =>
    {
        try { job(); }
        catch (Exception e) { Debug.LogException(e); }
    }, job, preferLocal: false);
}
