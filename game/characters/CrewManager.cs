using Aftermath.Engine;
using IdleFramework;

/// <summary>
/// What the rescue and cleaning phases share: a crew sized by an upgrade, new members at the spawn point with the
/// crew's speed and looks, free members handed the next run, running runs kept at the current step time, the vehicle
/// requested while runs go on, and the end of the phase once no run and no work is left. The phases add what they
/// hand out and how their crews are counted.
/// </summary>
public abstract class CrewManager<TWorker, TRun> : MonoBehaviour
    where TWorker : Character
    where TRun : CrewRunAction, new()
{
    private const int FirstAvoidancePriority = 10;
    private static readonly string RunObjectName = "[" + typeof(TRun).Name + "]";

    public Transform? spawnPosition;
    public TruckAction? truckAction;
    public UpgradeController? speedUpgrade;
    public MultiplierController? speedMultiplier;
    public UpgradeController? timerUpgrade;
    public MultiplierController? timerMultiplier;
    public UpgradeController? membersUpgrade;
    public MultiplierController? membersMultiplier;
    public ProductController? bonusProduct;
    public SaveLevelData? saveData;

    private readonly Action<UpgradeController> onCrewUpgrade;
    private readonly List<VisualUpgradeController> visualUpgrades = new();
    private bool started;
    private bool completed;

    protected CrewManager() => onCrewUpgrade = _ => UpdateMembers();

    /// <summary>True once the phase has reported its end.</summary>
    public bool Completed => completed;

    /// <summary>Every crew member, in creation order.</summary>
    protected abstract List<TWorker> Crew { get; }

    /// <summary>The running runs.</summary>
    protected abstract List<TRun> Runs { get; }

    /// <summary>True while something is left to hand out.</summary>
    protected abstract bool HasWork();

    /// <summary>Hands <paramref name="worker"/> its next run with <see cref="StartRun"/>; false when nothing is left.</summary>
    protected abstract bool AssignWork(TWorker worker);

    /// <summary>Sizes the crew to the members multiplier (see <see cref="KeepStaying{T}"/>).</summary>
    public abstract void UpdateMembers();

    /// <summary>Raises the phase's own completion event.</summary>
    protected abstract void RaiseComplete();

    protected override void OnEnable()
    {
        if (membersUpgrade != null) membersUpgrade.onUpgrade.AddListener(onCrewUpgrade);
        if (timerUpgrade != null) timerUpgrade.onUpgrade.AddListener(onCrewUpgrade);
    }

    protected override void OnDisable()
    {
        if (membersUpgrade != null) membersUpgrade.onUpgrade.RemoveListener(onCrewUpgrade);
        if (timerUpgrade != null) timerUpgrade.onUpgrade.RemoveListener(onCrewUpgrade);
    }

    protected override void Start()
    {
        started = true;
        if (!HasWork())
        {
            Complete(sendTruckOff: false);
            return;
        }
        UpdateMembers();
        if (truckAction != null) truckAction.Begin();
    }

    protected override void Update()
    {
        DropGone();
        var crew = Crew;
        // Loops by index: a listener may change the crew while it is walked.
        for (int i = 0; i < crew.Count; i++)
        {
            var worker = crew[i];
            if (worker != null && worker.IsFree && worker.Destroyed) Destroy(worker.gameObject);
        }
        for (int i = 0; i < crew.Count; i++)
        {
            var worker = crew[i];
            if (worker == null || !worker.IsFree || worker.Destroyed) continue;
            if (!AssignWork(worker)) worker.Destroyed = true;
        }
        float duration = StepTime();
        var runs = Runs;
        foreach (var run in runs) run.duration = duration;
        if (truckAction != null) truckAction.RequestTruck = runs.Count > 0;
        AfterCrewStep();
        // Work can vanish by other means than runs (a saved state that removed every piece): the phase still ends.
        if (started && runs.Count == 0 && !completed && !HasWork()) Complete(sendTruckOff: true);
    }

    /// <summary>Drops the entries of members whose objects are gone.</summary>
    protected virtual void DropGone() => Crew.RemoveAll(static worker => worker == null);

    /// <summary>The phase's own part of the per-frame step, after the crew's.</summary>
    protected virtual void AfterCrewStep()
    {
    }

    /// <summary>The crew size the members multiplier gives, counted in member places; never below 0.</summary>
    protected float CrewPlaces()
    {
        float places = Multiplier(membersMultiplier);
        // A designer's negative (or undefined) crew size means no crew, not a crew update that fails.
        return places > 0f ? places : 0f;
    }

    /// <summary>
    /// Keeps <paramref name="size"/> members of a kind that will stay: members beyond them are marked (they leave once
    /// free; a marking is never undone), and new ones are added while fewer stay. Members already marked do not
    /// count, as they are leaving: counting them would keep a bought place empty once they are gone.
    /// </summary>
    protected void KeepStaying<T>(List<T> kind, int size, T? template, bool withVisualUpgrades) where T : TWorker
    {
        size = Math.Max(0, size);
        int staying = 0;
        foreach (var worker in kind)
        {
            if (worker == null || worker.Destroyed) continue;
            if (staying < size) staying++;
            else worker.Destroyed = true;
        }
        while (staying < size && AddWorker(template, kind, withVisualUpgrades)) staying++;
    }

    /// <summary>Avoidance priorities from <paramref name="priority"/> up, in list order; returns the next one.</summary>
    protected static int AssignPriorities<T>(List<T> workers, int priority = FirstAvoidancePriority) where T : TWorker
    {
        foreach (var worker in workers)
        {
            if (worker == null) continue;
            var agent = worker.Agent;
            if (agent != null) agent.avoidancePriority = priority;
            priority++;
        }
        return priority;
    }

    private bool AddWorker<T>(T? template, List<T> kind, bool withVisualUpgrades) where T : TWorker
    {
        if (template == null) return false;
        var worker = Instantiate(template);
        var go = worker.gameObject;
        go.SetActive(false);
        if (spawnPosition != null) worker.transform.position = spawnPosition.position;
        var movement = worker.CharacterMovement;
        if (movement != null) movement.speedMultiplier = speedMultiplier;
        if (withVisualUpgrades)
        {
            go.GetComponents(visualUpgrades);
            foreach (var visual in visualUpgrades) visual.Upgrade = timerUpgrade;
            visualUpgrades.Clear();
        }
        Crew.Add(worker);
        if (!ReferenceEquals(kind, Crew)) kind.Add(worker);
        go.SetActive(true);
        return true;
    }

    /// <summary>
    /// Starts a run for <paramref name="worker"/>: <paramref name="assign"/> sets what the run works on, and
    /// <paramref name="record"/> runs when the work counts as done. The run's creation step builds its sub-actions
    /// when its object is activated, with every field set.
    /// </summary>
    protected void StartRun(TWorker worker, Action<TRun> assign, Action record)
    {
        worker.IsFree = false;
        var go = new GameObject(RunObjectName);
        go.transform.SetParent(transform, false);
        go.SetActive(false);
        var run = go.AddComponent<TRun>();
        assign(run);
        run.duration = StepTime();
        run.truckAction = truckAction;
        run.bonusProduct = bonusProduct;
        run.onInvalidateState.AddListener(record);
        run.onEnd.AddListener(() => OnRunEnd(run));
        run.Begin();
        Runs.Add(run);
        go.SetActive(true);
    }

    private void OnRunEnd(TRun run)
    {
        Runs.Remove(run);
        if (Runs.Count == 0 && !HasWork()) Complete(sendTruckOff: true);
        Destroy(run.gameObject);
    }

    // The vehicle, once it has come, leaves with whatever it holds.
    private void Complete(bool sendTruckOff)
    {
        if (completed) return;
        completed = true;
        RaiseComplete();
        if (sendTruckOff && truckAction != null) truckAction.MaxLoad();
    }

    /// <summary>The length of a timed step, in seconds of scaled time.</summary>
    protected float StepTime() => Multiplier(timerMultiplier);

    /// <summary>Records the entity of <paramref name="used"/> as used up in the level's saved state, when there is one.</summary>
    protected void RecordUsedUp(Component? used)
    {
        var record = saveData;
        if (record == null || used == null) return;
        var entity = used.GetComponent<Entity>();
        if (entity != null) record.SetEntityDestroyed(entity);
    }

    // A missing multiplier counts as neutral.
    private static float Multiplier(MultiplierController? multiplier) => multiplier != null ? multiplier.CurrentMultiplier : 1f;
}
