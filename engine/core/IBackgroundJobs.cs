namespace Aftermath.Engine;

/// <summary>
/// Where work that must not hold up a frame runs (building a save's text, writing the preferences file). The app
/// runs them on background threads (<see cref="ThreadJobs"/>); tests run jobs at once (<see cref="InlineJobs"/>) or
/// when they say so (<see cref="SteppedJobs"/>), so no test waits on a clock to see a job's effect.
/// </summary>
public interface IBackgroundJobs
{
    /// <summary>Runs <paramref name="job"/> once, now or later, on this thread or another; a failure is the job's own.</summary>
    void Run(Action job);
}
