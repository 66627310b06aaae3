using Aftermath.Engine;
using IdleFramework;

/// <summary>
/// The cleaning phase: owns the crew (members, and machines once the cleaning-time upgrade is far enough), the
/// wreckage groups that still have work and the running clean runs; hands each free worker a piece (a machine a
/// whole group), keeps the truck coming while runs go on, records cleaned wreckage in the level's saved state and
/// reports the end of the phase.
/// </summary>
[DefaultExecutionOrder(RescueManager.PhaseOrder)]
public class CleaningManager : CrewManager<CleaningCharacter, CleanAction>
{
    /// <summary>Raised once, when no group has work left and no run remains.</summary>
    public sealed class CompleteEvent : GameEvent
    {
    }

    public CleaningCharacter? cleaningCharacterTemplate;
    public CleaningCharacter? machineCharacterTemplate;
    public CompleteEvent onComplete = new();
    public List<CleaningCharacter> cleaningCharacters = new();
    public List<WreckageGroup> wreckageGroups = new();
    public List<CleaningCharacter> members = new();
    public List<CleaningCharacter> machines = new();
    public List<CleanAction> cleaningActions = new();

    private readonly List<Wreckage> sceneWreckage = new();

    protected override List<CleaningCharacter> Crew => cleaningCharacters;

    protected override List<CleanAction> Runs => cleaningActions;

    protected override void Awake()
    {
        var random = Rand.Source;
        FindObjectsOfType(wreckageGroups);
        random.Shuffle(wreckageGroups);
        foreach (var group in wreckageGroups) random.Shuffle(group.Wreckage);
    }

    protected override void DropGone()
    {
        base.DropGone();
        members.RemoveAll(static worker => worker == null);
        machines.RemoveAll(static worker => worker == null);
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
    public override void UpdateMembers()
    {
        var settings = GameSettings.Instance;
        int ratio = Math.Max(1, settings != null ? settings.membersToMachinesRatio : 1);
        int machineLevel = settings != null ? settings.machineUpgradeLevel : 0;
        float places = CrewPlaces();
        int machineCount = 0;
        int memberCount = (int)MathF.Floor(places);
        if (timerUpgrade != null && timerUpgrade.Level >= machineLevel)
        {
            machineCount = (int)MathF.Floor(places / ratio);
            memberCount = (int)MathF.Floor(places) - ratio * machineCount;
        }
        KeepStaying(members, memberCount, cleaningCharacterTemplate, withVisualUpgrades: true);
        KeepStaying(machines, machineCount, machineCharacterTemplate, withVisualUpgrades: false);
        AssignPriorities(members, AssignPriorities(machines));
    }

    protected override bool HasWork()
    {
        PruneGroups();
        return wreckageGroups.Count > 0;
    }

    protected override bool AssignWork(CleaningCharacter worker)
    {
        var assignment = TakeAssignment(worker.CarryGroups);
        if (assignment == null) return false;
        StartRun(worker, run =>
        {
            run.cleaningCharacter = worker;
            run.wreckage = assignment;
        }, () => RecordCleaned(assignment));
        return true;
    }

    protected override void RaiseComplete() => onComplete.Invoke();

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
            if (group == null || !GroupHasWork(group)) wreckageGroups.RemoveAt(i);
        }
    }

    private static bool GroupHasWork(WreckageGroup group)
    {
        var pieces = group.Wreckage;
        // Pieces destroyed by other means are dropped, so they are never handed out.
        pieces.RemoveAll(static piece => piece == null);
        return pieces.Count > 0;
    }

    // A group taken whole is recorded with all its pieces.
    private void RecordCleaned(Wreckage assignment)
    {
        if (assignment is WreckageGroup group)
            foreach (var piece in group.Wreckage)
                RecordUsedUp(piece);
        RecordUsedUp(assignment);
    }

    private static void DestroyPieces(WreckageGroup group)
    {
        foreach (var piece in group.Wreckage)
            if (piece != null) Destroy(piece.gameObject);
    }
}
