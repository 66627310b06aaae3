namespace Aftermath.Engine;

/// <summary>Each job on a new background thread of its own, as the game runs them; a job that throws is logged.</summary>
public sealed class ThreadJobs : IBackgroundJobs
{
    public static readonly ThreadJobs Instance = new();

    public void Run(Action job)
    {
        var thread = new Thread(() =>
        {
            try { job(); }
            catch (Exception e) { Debug.LogException(e); }
        })
        {
            IsBackground = true,
            Name = "background job",
        };
        thread.Start();
    }
}
