using Aftermath.Engine;
using IdleFramework;

/// <summary>
/// The cleaning phase: owns the crew (members, and machines once the cleaning-time upgrade is far enough), the
/// wreckage groups that still have work and the running clean runs; hands each free worker a piece (a machine a
/// whole group), keeps the truck coming while runs go on, records cleaned wreckage in the level's saved state and
/// reports the end of the phase.
/// </summary>
[DefaultExecutionOrder(RescueManager.PhaseOrder)]
public class CleaningManager : MonoBehaviour
{
    /// <summary>Raised once, when no group has work left and no run remains.</summary>
    public sealed class CompleteEvent : GameEvent
    {
    }

    private const int FirstAvoidancePriority = 10;

    public CleaningCharacter? cleaningCharacterTemplate;
    public CleaningCharacter? machineCharacterTemplate;
    public Transform? spawnPosition;
    public TruckAction? truckAction;
    public UpgradeController? speedUpgrade;
    public MultiplierController? speedMultiplier;
    public UpgradeController? timerUpgrade;
    public MultiplierController? timerMultiplier;
    public UpgradeController? membersUpgrade;
    public MultiplierController? membersMultiplier;
    public ProductController? bonusProduct;
    public CompleteEvent onComplete = new();
    public List<CleaningCharacter> cleaningCharacters = new();
    public List<WreckageGroup> wreckageGroups = new();
    public List<CleaningCharacter> members = new();
    public List<CleaningCharacter> machines = new();
    public List<CleanAction> cleaningActions = new();
    public SaveLevelData? saveData;

    private readonly Action<UpgradeController> onCrewUpgrade;
    private readonly List<VisualUpgradeController> visualUpgrades = new();
    private readonly List<Wreckage> sceneWreckage = new();
    private bool started;
    private bool completed;

    public CleaningManager() => onCrewUpgrade = _ => UpdateMembers();

    /// <summary>True once <see cref="onComplete"/> has been raised.</summary>
    public bool Completed => completed;

    protected override void Awake()
    {
        var random = Rand.Source;
        FindObjectsOfType(wreckageGroups);
        random.Shuffle(wreckageGroups);
        foreach (var group in wreckageGroups) random.Shuffle(group.Wreckage);
    }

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

    // Groups whose every piece the saved state removed hold no work: they must not keep the phase open.
    protected override void Start()
    {
        started = true;
        PruneGroups();
        if (wreckageGroups.Count == 0)
        {
            Complete(sendTruckOff: false);
            return;
        }
        UpdateMembers();
        if (truckAction != null) truckAction.Begin();
    }

    protected override void Update()
    {
        cleaningCharacters.RemoveAll(static worker => worker == null);
        members.RemoveAll(static worker => worker == null);
        machines.RemoveAll(static worker => worker == null);
        // Loops by index: a listener may change the crew while it is walked.
        for (int i = 0; i < cleaningCharacters.Count; i++)
        {
            var worker = cleaningCharacters[i];
            if (worker != null && worker.IsFree && worker.Destroyed) Destroy(worker.gameObject);
        }
        for (int i = 0; i < cleaningCharacters.Count; i++)
        {
            var worker = cleaningCharacters[i];
            if (worker == null || !worker.IsFree || worker.Destroyed) continue;
            var assignment = TakeAssignment(worker.CarryGroups);
            if (assignment == null)
            {
                worker.Destroyed = true;
                continue;
            }
            StartRun(worker, assignment);
        }
        float duration = CleaningTime();
        foreach (var run in cleaningActions) run.duration = duration;
        if (truckAction != null) truckAction.RequestTruck = cleaningActions.Count > 0;
        if (started && cleaningActions.Count == 0 && !completed)
        {
            PruneGroups();
            if (wreckageGroups.Count == 0) Complete(sendTruckOff: true);
        }
    }

    /// <summary>
    /// Tears the phase down: running runs with their wreckage, every worker, the groups left with their pieces, the
    /// truck with the debris in its bed, and the scene's tap effects.
    /// </summary>
    public void Destroy()
    {
        foreach (var run in cleaningActions)
        {
            if (run == null) continue;
            var assignment = run.wreckage;
            if (assignment is WreckageGroup taken) DestroyPieces(taken);
            if (assignment != null) Destroy(assignment.gameObject);
            Destroy(run.gameObject);
        }
        foreach (var worker in cleaningCharacters)
            if (worker != null) Destroy(worker.gameObject);
        foreach (var group in wreckageGroups)
        {
            if (group == null) continue;
            DestroyPieces(group);
            Destroy(group.gameObject);
        }
        if (truckAction != null && truckAction.truck != null) Destroy(truckAction.truck.gameObject);
        foreach (var effect in FindObjectsOfType<ActiveFxController>(includeInactive: true))
            if (effect != null) Destroy(effect.gameObject);
    }

    /// <summary>The phase records cleaned wreckage as it is cleaned; nothing is written here.</summary>
    public void GetSaveState(ref SaveLevelData saveData)
    {
    }

    /// <summary>
    /// Keeps the level's record and removes at once the pieces and groups it lists as cleaned. A group's pieces are
    /// removed too when they do not carry their wreckage component yet (the group adds it only at its creation).
    /// </summary>
    public void SetSaveState(ref SaveLevelData saveData)
    {
        this.saveData = saveData;
        var record = saveData;
        if (record == null) return;
        FindObjectsOfType(sceneWreckage);
        foreach (var wreckage in sceneWreckage)
        {
            if (wreckage is WreckageGroup group)
                foreach (var child in group.Children)
                    if (child != null && child.activeSelf && child.GetComponent<Wreckage>() == null) RemoveIfCleaned(record, child);
            if (wreckage != null) RemoveIfCleaned(record, wreckage.gameObject);
        }
        sceneWreckage.Clear();
    }

    private static void RemoveIfCleaned(SaveLevelData record, GameObject go)
    {
        var entity = go.GetComponent<Entity>();
        if (entity != null && record.IsEntityDestroyed(entity)) DestroyImmediate(go);
    }

    /// <summary>
    /// Sizes the crew to the members multiplier, counted in member places: from the machine level of the
    /// cleaning-time upgrade on, each machine takes the settings' ratio of places. Workers beyond the new counts are
    /// marked and leave when free; missing ones are added.
    /// </summary>
    public void UpdateMembers()
    {
        var settings = GameSettings.Instance;
        int ratio = Math.Max(1, settings != null ? settings.membersToMachinesRatio : 1);
        int machineLevel = settings != null ? settings.machineUpgradeLevel : 0;
        float places = Multiplier(membersMultiplier);
        int machineCount = 0;
        int memberCount = (int)MathF.Floor(places);
        if (timerUpgrade != null && timerUpgrade.Level >= machineLevel)
        {
            machineCount = (int)MathF.Floor(places / ratio);
            memberCount = (int)MathF.Floor(places) - ratio * machineCount;
        }
        Mark(members, memberCount);
        Mark(machines, machineCount);
        while (members.Count < memberCount)
            if (!AddWorker(cleaningCharacterTemplate, members, withVisualUpgrades: true)) break;
        while (machines.Count < machineCount)
            if (!AddWorker(machineCharacterTemplate, machines, withVisualUpgrades: false)) break;
        int priority = FirstAvoidancePriority;
        priority = AssignPriorities(machines, priority);
        AssignPriorities(members, priority);
    }

    private static void Mark(List<CleaningCharacter> workers, int keep)
    {
        for (int i = keep; i < workers.Count; i++)
            if (workers[i] != null) workers[i].Destroyed = true;
    }

    private static int AssignPriorities(List<CleaningCharacter> workers, int priority)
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

    private bool AddWorker(CleaningCharacter? template, List<CleaningCharacter> kind, bool withVisualUpgrades)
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
        cleaningCharacters.Add(worker);
        kind.Add(worker);
        go.SetActive(true);
        return true;
    }

    /// <summary>A random group's next piece, or for a worker that carries groups the whole group; none when no work is left.</summary>
    private Wreckage? TakeAssignment(bool carryGroups)
    {
        PruneGroups();
        if (wreckageGroups.Count == 0) return null;
        int index = Rand.Source.Range(0, wreckageGroups.Count);
        var group = wreckageGroups[index];
        if (carryGroups)
        {
            wreckageGroups.RemoveAt(index);
            var obstacle = group.GetComponent<NavMeshObstacle>();
            if (obstacle != null) Destroy(obstacle);
            group.Group();
            return group;
        }
        var pieces = group.Wreckage;
        var piece = pieces[0];
        pieces.RemoveAt(0);
        if (pieces.Count == 0) wreckageGroups.RemoveAt(index);
        return piece;
    }

    // Gone groups and groups without pieces are no longer handed out.
    private void PruneGroups()
    {
        for (int i = wreckageGroups.Count - 1; i >= 0; i--)
        {
            var group = wreckageGroups[i];
            if (group == null || !HasWork(group)) wreckageGroups.RemoveAt(i);
        }
    }

    private static bool HasWork(WreckageGroup group)
    {
        var pieces = group.Wreckage;
        // Pieces destroyed by other means are dropped, so they are never handed out.
        pieces.RemoveAll(static piece => piece == null);
        return pieces.Count > 0;
    }

    private void StartRun(CleaningCharacter worker, Wreckage assignment)
    {
        worker.IsFree = false;
        var go = new GameObject("[CleanAction]");
        go.transform.SetParent(transform, false);
        go.SetActive(false);
        var run = go.AddComponent<CleanAction>();
        run.cleaningCharacter = worker;
        run.wreckage = assignment;
        run.truckAction = truckAction;
        run.bonusProduct = bonusProduct;
        run.duration = CleaningTime();
        run.onInvalidateState.AddListener(() => RecordCleaned(assignment));
        run.onEnd.AddListener(() => OnRunEnd(run));
        run.Begin();
        cleaningActions.Add(run);
        go.SetActive(true);
    }

    private void RecordCleaned(Wreckage assignment)
    {
        var record = saveData;
        if (record == null || assignment == null) return;
        if (assignment is WreckageGroup group)
            foreach (var piece in group.Wreckage)
                if (piece != null) Record(record, piece);
        Record(record, assignment);
    }

    private static void Record(SaveLevelData record, Wreckage wreckage)
    {
        var entity = wreckage.GetComponent<Entity>();
        if (entity != null) record.SetEntityDestroyed(entity);
    }

    private void OnRunEnd(CleanAction run)
    {
        cleaningActions.Remove(run);
        PruneGroups();
        if (wreckageGroups.Count == 0 && cleaningActions.Count == 0) Complete(sendTruckOff: true);
        Destroy(run.gameObject);
    }

    // The truck, once it has come, leaves with whatever it holds.
    private void Complete(bool sendTruckOff)
    {
        if (completed) return;
        completed = true;
        onComplete.Invoke();
        if (sendTruckOff && truckAction != null) truckAction.MaxLoad();
    }

    private static void DestroyPieces(WreckageGroup group)
    {
        foreach (var piece in group.Wreckage)
            if (piece != null) Destroy(piece.gameObject);
    }

    private float CleaningTime() => Multiplier(timerMultiplier);

    // A missing multiplier counts as neutral.
    private static float Multiplier(MultiplierController? multiplier) => multiplier != null ? multiplier.CurrentMultiplier : 1f;
}
