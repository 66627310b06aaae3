using Aftermath.Engine;

/// <summary>
/// Hands work to a background thread and back: <see cref="RunOnMainThread"/> (callable from any thread) queues a job
/// that the main thread runs in its per-frame pass after skipping a number of passes. The lock is held for the whole
/// pass and is re-entrant, so a job may queue another one, which runs later in the same pass when it is due.
/// </summary>
[DefaultExecutionOrder(-200)]
public class TaskController : MonoBehaviour
{
    /// <summary>A queued main-thread job and the passes it still has to skip.</summary>
    public sealed class TaskToRun
    {
        public int FramesSkip { get; set; }
        public Action Action { get; set; } = static () => { };
    }

    private readonly object lockObject = new();
    private readonly List<TaskToRun> lstAct = new();

    /// <summary>The registered runner; asking before the scene registered one logs an error and yields none.</summary>
    public static TaskController? Instance
    {
        get
        {
            var value = PerWorld<TaskController>.Current.Value;
            if (value == null) Debug.LogError("TaskController: no task runner is registered yet.");
            return value;
        }
    }

    protected override void Awake()
    {
        var slot = PerWorld<TaskController>.Current;
        if (slot.Value != null && !ReferenceEquals(slot.Value, this))
        {
            Destroy(gameObject);
            return;
        }
        slot.Value = this;
    }

    protected override void OnDestroy()
    {
        var slot = PerWorld<TaskController>.Current;
        if (ReferenceEquals(slot.Value, this)) slot.Value = null;
    }

    public void RunOnMainThread(Action action, int FramesSkip)
    {
        lock (lockObject) lstAct.Add(new TaskToRun { Action = action, FramesSkip = FramesSkip });
    }

    /// <summary>
    /// Runs the job once off the main thread: on a new thread in the game, where the world's background jobs say in
    /// tests. A failure ends that job and is only logged.
    /// </summary>
    public void RunOnBackground(Action action) => World.Current.BackgroundJobs.Run(action);

    /// <summary>Number of jobs waiting, for tests and diagnostics.</summary>
    public int QueuedCount
    {
        get { lock (lockObject) return lstAct.Count; }
    }

    protected override void Update() => RunActions();

    private void RunActions()
    {
        lock (lockObject)
        {
            for (int i = 0; i < lstAct.Count; i++)
            {
                var task = lstAct[i];
                if (task.FramesSkip > 0)
                {
                    task.FramesSkip--;
                    continue;
                }
                try
                {
                    task.Action();
                }
                catch (Exception)
                {
                    // A failing job stays queued as it was and is tried again on the next pass.
                    continue;
                }
                lstAct.Remove(task);
                i--;
            }
        }
    }
}
