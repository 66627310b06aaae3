namespace Aftermath.Engine;

/// <summary>Runs each job at once on the calling thread: background work becomes part of the step that asked for it.</summary>
public sealed class InlineJobs : IBackgroundJobs
{
    public static readonly InlineJobs Instance = new();

    public void Run(Action job)
    {
        try { job(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
