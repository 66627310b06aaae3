using Aftermath.Engine;
using IdleFramework;

/// <summary>
/// The rescue phase: owns the crew of rescuers, the injured people not yet assigned and the running rescue runs;
/// pairs free rescuers with the next injured person, keeps the ambulance coming while runs go on, records rescued
/// people in the level's saved state and reports the end of the phase.
/// </summary>
[DefaultExecutionOrder(PhaseOrder)]
public class RescueManager : MonoBehaviour
{
    /// <summary>Raised when the last run has ended and nobody is left to assign.</summary>
    public sealed class CompleteEvent : GameEvent
    {
    }

    /// <summary>After the scene's ordinary components, so they are created (and the saved state applied) first.</summary>
    public const int PhaseOrder = 100;

    private const int FirstAvoidancePriority = 10;

    public RescueCharacter? rescueCharacterTemplate;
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
    public List<RescueCharacter> rescueCharacters = new();
    public List<InjuredCharacter> injuredCharacters = new();
    public List<RescueAction> rescueActions = new();
    public SaveLevelData? saveData;

    private readonly Action<UpgradeController> onCrewUpgrade;
    private readonly List<VisualUpgradeController> visualUpgrades = new();

    public RescueManager() => onCrewUpgrade = _ => UpdateMembers();

    protected override void Awake() => FindObjectsOfType(injuredCharacters);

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
        if (injuredCharacters.Count == 0)
        {
            onComplete.Invoke();
            return;
        }
        UpdateMembers();
        if (truckAction != null) truckAction.Begin();
    }

    protected override void Update()
    {
        rescueCharacters.RemoveAll(static member => member == null);
        // A loop by index: a listener may append to the crew while it is walked.
        for (int i = 0; i < rescueCharacters.Count; i++)
        {
            var member = rescueCharacters[i];
            if (member != null && member.IsFree && member.Destroyed) Destroy(member.gameObject);
        }
        for (int i = 0; i < rescueCharacters.Count; i++)
        {
            var member = rescueCharacters[i];
            if (member == null || !member.IsFree || member.Destroyed) continue;
            if (!TryGetInjured(out var injured))
            {
                member.Destroyed = true;
                continue;
            }
            StartRun(member, injured);
        }
        float duration = CareTime();
        foreach (var run in rescueActions) run.duration = duration;
        if (truckAction != null) truckAction.RequestTruck = rescueActions.Count > 0;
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

    /// <summary>Sizes the crew to the members multiplier: members beyond it are marked, missing ones are added.</summary>
    public void UpdateMembers()
    {
        int size = (int)MathF.Floor(Multiplier(membersMultiplier));
        for (int i = size; i < rescueCharacters.Count; i++)
            if (rescueCharacters[i] != null) rescueCharacters[i].Destroyed = true;
        while (rescueCharacters.Count < size)
            if (!AddRescueCharacter()) break;
        int priority = FirstAvoidancePriority;
        foreach (var member in rescueCharacters)
        {
            if (member == null) continue;
            var agent = member.Agent;
            if (agent != null) agent.avoidancePriority = priority;
            priority++;
        }
    }

    private bool AddRescueCharacter()
    {
        if (rescueCharacterTemplate == null) return false;
        var member = Instantiate(rescueCharacterTemplate);
        var go = member.gameObject;
        go.SetActive(false);
        if (spawnPosition != null) member.transform.position = spawnPosition.position;
        var movement = member.CharacterMovement;
        if (movement != null) movement.speedMultiplier = speedMultiplier;
        go.GetComponents(visualUpgrades);
        foreach (var visual in visualUpgrades) visual.Upgrade = timerUpgrade;
        visualUpgrades.Clear();
        rescueCharacters.Add(member);
        go.SetActive(true);
        return true;
    }

    private bool TryGetInjured(out InjuredCharacter injured)
    {
        // People removed from the scene by other means are skipped rather than handed out.
        while (injuredCharacters.Count > 0)
        {
            var first = injuredCharacters[0];
            injuredCharacters.RemoveAt(0);
            if (first != null)
            {
                injured = first;
                return true;
            }
        }
        injured = null!;
        return false;
    }

    private void StartRun(RescueCharacter member, InjuredCharacter injured)
    {
        member.IsFree = false;
        var go = new GameObject("[RescueAction]");
        go.transform.SetParent(transform, false);
        go.SetActive(false);
        var run = go.AddComponent<RescueAction>();
        run.rescueCharacter = member;
        run.injuredCharacter = injured;
        run.duration = CareTime();
        run.truckAction = truckAction;
        run.bonusProduct = bonusProduct;
        run.onInvalidateState.AddListener(() => RecordRescued(injured));
        run.onEnd.AddListener(() => OnRunEnd(run));
        run.Begin();
        rescueActions.Add(run);
        go.SetActive(true);
    }

    private void RecordRescued(InjuredCharacter injured)
    {
        var record = saveData;
        if (record == null || injured == null) return;
        var entity = injured.GetComponent<Entity>();
        if (entity != null) record.SetEntityDestroyed(entity);
    }

    private void OnRunEnd(RescueAction run)
    {
        rescueActions.Remove(run);
        if (injuredCharacters.Count == 0 && rescueActions.Count == 0)
        {
            onComplete.Invoke();
            if (truckAction != null) truckAction.MaxLoad();
        }
        Destroy(run.gameObject);
    }

    private float CareTime() => Multiplier(timerMultiplier);

    // A missing multiplier counts as neutral.
    private static float Multiplier(MultiplierController? multiplier) => multiplier != null ? multiplier.CurrentMultiplier : 1f;
}
