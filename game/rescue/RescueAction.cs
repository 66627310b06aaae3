using Aftermath.Engine;
using IdleFramework;

/// <summary>
/// One rescue run: the rescuer walks to an injured person, tends it for a timed care step (one sale of the bonus
/// product at its end, and the person counts as rescued), queues at the vehicle, carries the person there and
/// counts one load.
/// </summary>
public class RescueAction : CharacterAction
{
    private const string TakeCareTrigger = "TakeCare";

    public RescueCharacter? rescueCharacter;
    public InjuredCharacter? injuredCharacter;
    public float duration;
    public TruckAction? truckAction;
    public ProductController? bonusProduct;
    public MoveToTargetAction? enter;
    public TimerAction? timer;
    public MoveToTargetAction? leave;
    public WaitForTruckAction? waitForTruck;
    public bool actionDone;
    public SaveManager.InvalidateStateEvent onInvalidateState = new();

    private RescueCharacterEvents[] looks = [];

    // Built at activation, when the manager has set every field.
    protected override void Awake()
    {
        var rescuer = rescueCharacter;
        var person = injuredCharacter;
        if (rescuer == null || person == null) return;
        looks = rescuer.GetComponentsInChildren<RescueCharacterEvents>(true);
        var movement = rescuer.CharacterMovement;
        var vehicle = truckAction != null ? truckAction.truck : null;

        enter = CreateAction<MoveToTargetAction>();
        enter.characterMovement = movement;
        enter.target = person.rescuePosition;
        enter.direction = person.transform;
        enter.onBegin.AddListener(OnEnterBegin);
        enter.onAction.AddListener(OnEnterAction);
        enter.onEnd.AddListener(OnEnterEnd);

        timer = CreateAction<TimerAction>();
        timer.character = rescuer;
        timer.duration = duration;
        timer.onAction.AddListener(OnTimerAction);
        timer.onEnd.AddListener(OnTimerEnd);

        waitForTruck = CreateAction<WaitForTruckAction>();
        waitForTruck.truckAction = truckAction;
        waitForTruck.onAction.AddListener(OnWaitAction);
        waitForTruck.onEnd.AddListener(OnWaitEnd);

        leave = CreateAction<MoveToTargetAction>();
        leave.characterMovement = movement;
        leave.target = vehicle != null ? vehicle.loadPosition : null;
        leave.direction = vehicle != null ? vehicle.transform : null;
        leave.onBegin.AddListener(OnLeaveBegin);
        leave.onAction.AddListener(OnLeaveAction);
        leave.onEnd.AddListener(OnLeaveEnd);
    }

    protected override void OnBegin()
    {
        base.OnBegin();
        if (enter != null) enter.Begin();
    }

    protected override void OnAction()
    {
        if (actionDone) NextState();
    }

    // Upgrades and a vehicle that moved reach a running run.
    protected override void Step()
    {
        base.Step();
        var vehicle = truckAction != null ? truckAction.truck : null;
        if (leave != null && vehicle != null) leave.target = vehicle.loadPosition;
        if (timer != null) timer.duration = duration;
    }

    private void OnEnterBegin()
    {
        var rescuer = rescueCharacter!;
        rescuer.IsFree = false;
        var movement = rescuer.CharacterMovement;
        if (movement != null) movement.speed = rescuer.walkSpeed;
    }

    private void OnEnterAction()
    {
        foreach (var look in looks)
        {
            look.ToggleTool(look.leaveTool, false);
            look.ToggleTool(look.enterTool, true);
            look.SetTrigger(look.enterTrigger);
        }
    }

    private void OnEnterEnd()
    {
        foreach (var look in looks)
        {
            look.ToggleTool(look.enterTool, false);
            look.ToggleTool(look.leaveTool, false);
        }
        timer!.Begin();
    }

    private void OnTimerAction()
    {
        foreach (var look in looks) look.SetTrigger(TakeCareTrigger);
    }

    private void OnTimerEnd()
    {
        var product = bonusProduct;
        if (product != null)
        {
            var game = IdleManager.Instance;
            if (game != null) game.MakeSale(product);
            var blast = rescueCharacter!.GetComponentInChildren<MoneyBlast>();
            if (blast != null) blast.Activate(product);
        }
        onInvalidateState.Invoke();
        waitForTruck!.Begin();
    }

    private void OnWaitAction()
    {
        var icon = rescueCharacter!.waitIcon;
        if (icon != null) icon.gameObject.SetActive(waitForTruck!.CurrentState == State.Action);
    }

    private void OnWaitEnd() => leave!.Begin();

    private void OnLeaveBegin()
    {
        var rescuer = rescueCharacter!;
        var movement = rescuer.CharacterMovement;
        if (movement != null) movement.speed = rescuer.carrySpeed;
    }

    // Re-attaching every frame lets the person follow a look that changes during the carry.
    private void OnLeaveAction()
    {
        var person = injuredCharacter;
        foreach (var look in looks)
        {
            look.ToggleTool(look.enterTool, false);
            look.ToggleTool(look.leaveTool, true);
            look.SetTrigger(look.exitTrigger);
            if (person == null || !look.isActiveAndEnabled || look.injuredPosition == null) continue;
            var t = person.transform;
            t.SetParent(look.injuredPosition, false);
            t.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        }
    }

    private void OnLeaveEnd()
    {
        if (truckAction != null) truckAction.Load();
        foreach (var look in looks)
        {
            look.ToggleTool(look.enterTool, false);
            look.ToggleTool(look.leaveTool, false);
        }
        rescueCharacter!.IsFree = true;
        actionDone = true;
        if (injuredCharacter != null) Destroy(injuredCharacter.gameObject);
    }
}
