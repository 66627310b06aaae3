using Aftermath.Engine;
using IdleFramework;

/// <summary>
/// The rescue phase: owns the crew of rescuers, the injured people not yet assigned and the running rescue runs;
/// pairs free rescuers with the next injured person, keeps the ambulance coming while runs go on, records rescued
/// people in the level's saved state and reports the end of the phase.
/// </summary>
[DefaultExecutionOrder(PhaseOrder)]
public class RescueManager : CrewManager<RescueCharacter, RescueAction>
{
    /// <summary>Raised when the last run has ended and nobody is left to assign.</summary>
    public sealed class CompleteEvent : GameEvent
    {
    }

    /// <summary>After the scene's ordinary components, so they are created (and the saved state applied) first.</summary>
    public const int PhaseOrder = 100;

    public RescueCharacter? rescueCharacterTemplate;
    public CompleteEvent onComplete = new();
    public List<RescueCharacter> rescueCharacters = new();
    public List<InjuredCharacter> injuredCharacters = new();
    public List<RescueAction> rescueActions = new();

    protected override List<RescueCharacter> Crew => rescueCharacters;

    protected override List<RescueAction> Runs => rescueActions;

    protected override void Awake() => FindObjectsOfType(injuredCharacters);

    protected override void AfterCrewStep()
    {
        if (membersUpgrade != null) membersUpgrade.enabled = injuredCharacters.Count > 0;
    }

    /// <summary>Tears the phase down: running runs with their people, the crew, the people left, the vehicle.</summary>
    public void Destroy()
    {
        foreach (var run in rescueActions)
        {
            if (run == null) continue;
            if (run.injuredCharacter != null) Destroy(run.injuredCharacter.gameObject);
            Destroy(run.gameObject);
        }
        foreach (var member in rescueCharacters)
            if (member != null) Destroy(member.gameObject);
        foreach (var injured in injuredCharacters)
            if (injured != null) Destroy(injured.gameObject);
        if (truckAction != null && truckAction.truck != null) Destroy(truckAction.truck.gameObject);
    }

    /// <summary>The phase records rescued people as they are rescued; nothing is written here.</summary>
    public void GetSaveState(ref SaveLevelData saveData)
    {
    }

    /// <summary>Keeps the level's record and removes at once the people it lists as rescued.</summary>
    public void SetSaveState(ref SaveLevelData saveData)
    {
        this.saveData = saveData;
        var record = saveData;
        if (record == null) return;
        foreach (var injured in FindObjectsOfType<InjuredCharacter>(includeInactive: true))
        {
            if (injured == null) continue;
            var entity = injured.GetComponent<Entity>();
            if (entity != null && record.IsEntityDestroyed(entity)) DestroyImmediate(injured.gameObject);
        }
    }

    /// <summary>Sizes the crew to the floor of the members multiplier: members beyond it are marked, missing ones are added.</summary>
    public override void UpdateMembers()
    {
        KeepStaying(rescueCharacters, (int)MathF.Floor(CrewPlaces()), rescueCharacterTemplate, withVisualUpgrades: true);
        AssignPriorities(rescueCharacters);
    }

    protected override bool HasWork()
    {
        // People removed from the scene by other means are no longer waiting.
        injuredCharacters.RemoveAll(static injured => injured == null);
        return injuredCharacters.Count > 0;
    }

    // People are served in the order the scene search found them.
    protected override bool AssignWork(RescueCharacter member)
    {
        if (!HasWork()) return false;
        var injured = injuredCharacters[0];
        injuredCharacters.RemoveAt(0);
        StartRun(member, run =>
        {
            run.rescueCharacter = member;
            run.injuredCharacter = injured;
        }, () => RecordUsedUp(injured));
        return true;
    }

    protected override void RaiseComplete() => onComplete.Invoke();
}
