using System.Collections;
using System.Numerics;
using Aftermath.Engine;
using IdleFramework;

/// <summary>
/// One clean run: the worker walks to a piece (or, as a machine, to a whole group), cleans it for a timed step (one
/// sale of the bonus product at its end, and the wreckage counts as cleaned), queues at the truck, carries the debris
/// there, drops it into the bed and, a second later, counts one delivery.
/// </summary>
public class CleanAction : CharacterAction
{
    private const float MagnetReach = 1f;
    private const float MagnetClearance = 1f;
    private const float MagnetParkHeight = 100f;
    private const float DeliverySeconds = 1f;

    public CleaningCharacter? cleaningCharacter;
    public Wreckage? wreckage;
    public float duration;
    public TruckAction? truckAction;
    public ProductController? bonusProduct;
    public MoveToTargetAction? enter;
    public TimerAction? timer;
    public MoveToTargetAction? leave;
    public WaitForTruckAction? waitForTruck;
    public bool actionDone;
    public CleaningCharacterEvents[] _characterEvents = [];
    public SaveManager.InvalidateStateEvent onInvalidateState = new();

    private MagnetController? magnetController;
    private WreckageGroup? group;

    private Truck? Vehicle => truckAction != null ? truckAction.truck : null;

    // Built at activation, when the manager has set every field.
    protected override void Awake()
    {
        var worker = cleaningCharacter;
        var target = wreckage;
        if (worker == null || target == null) return;
        magnetController = worker.GetComponent<MagnetController>();
        _characterEvents = worker.GetComponentsInChildren<CleaningCharacterEvents>(true);
        group = target as WreckageGroup;
        var movement = worker.CharacterMovement;
        var vehicle = Vehicle;

        enter = CreateAction<MoveToTargetAction>();
        enter.characterMovement = movement;
        enter.target = target.actionPosition;
        enter.direction = target.transform;
        enter.onBegin.AddListener(OnEnterBegin);
        enter.onAction.AddListener(OnEnterAction);
        enter.onEnd.AddListener(OnEnterEnd);

        timer = CreateAction<TimerAction>();
        timer.character = worker;
        timer.duration = duration;
        timer.onBegin.AddListener(OnTimerBegin);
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

    // A timer upgrade bought while the worker cleans reaches the running step.
    protected override void Step()
    {
        base.Step();
        var vehicle = Vehicle;
        if (leave != null && vehicle != null) leave.target = vehicle.loadPosition;
        if (timer != null) timer.duration = duration;
    }

    private void OnEnterBegin() => cleaningCharacter!.IsFree = false;

    private void OnEnterAction()
    {
        foreach (var part in _characterEvents)
        {
            part.ToggleTool(part.leaveTool, false);
            part.ToggleTool(part.actionTool, false);
            part.ToggleTool(part.enterTool, true);
            part.SetTrigger(part.enterTrigger);
        }
    }

    private void OnEnterEnd()
    {
        AllToolsOff();
        timer!.Begin();
    }

    // The magnet comes down to just above the wreckage.
    private void OnTimerBegin()
    {
        if (magnetController != null && wreckage != null) magnetController.Height = wreckage.transform.position.Y + MagnetClearance;
    }

    private void OnTimerAction()
    {
        foreach (var part in _characterEvents)
        {
            part.ToggleTool(part.enterTool, false);
            part.ToggleTool(part.leaveTool, false);
            part.ToggleTool(part.actionTool, true);
        }
        var target = group;
        bool lift = target != null && magnetController != null;
        foreach (var part in _characterEvents)
        {
            if (!part.isActiveAndEnabled) continue;
            part.SetTrigger(part.actionTrigger);
            var carry = part.carryPosition;
            if (!lift || carry == null) continue;
            if (Vector3.Distance(carry.position, target!.transform.position) >= MagnetReach) continue;
            foreach (var piece in target.Wreckage)
                if (piece != null) piece.Magnet(carry);
        }
    }

    private void OnTimerEnd()
    {
        if (magnetController != null) magnetController.Height = MagnetParkHeight;
        var product = bonusProduct;
        if (product != null)
        {
            var game = IdleManager.Instance;
            if (game != null) game.MakeSale(product);
            var blast = cleaningCharacter!.GetComponentInChildren<MoneyBlast>();
            if (blast != null) blast.Activate(product);
        }
        onInvalidateState.Invoke();
        waitForTruck!.Begin();
    }

    private void OnWaitAction()
    {
        var icon = cleaningCharacter!.waitIcon;
        if (icon != null) icon.gameObject.SetActive(waitForTruck!.CurrentState == State.Action);
    }

    private void OnWaitEnd() => leave!.Begin();

    private void OnLeaveAction()
    {
        var piece = group == null ? wreckage : null;
        foreach (var part in _characterEvents)
        {
            part.ToggleTool(part.enterTool, false);
            part.ToggleTool(part.actionTool, false);
            part.ToggleTool(part.leaveTool, true);
            part.SetTrigger(part.leaveTrigger);
            if (piece == null || !part.isActiveAndEnabled || part.carryPosition == null) continue;
            var t = piece.transform;
            t.SetParent(part.carryPosition, true);
            t.localPosition = Vector3.Zero;
        }
    }

    private void OnLeaveEnd()
    {
        var vehicle = Vehicle;
        var bed = vehicle != null ? vehicle.dropPosition : null;
        if (group != null)
        {
            foreach (var piece in group.Wreckage)
            {
                if (piece == null) continue;
                piece.transform.SetParent(bed, true);
                piece.Drop();
            }
        }
        else if (wreckage != null)
        {
            var t = wreckage.transform;
            t.SetParent(bed, true);
            t.localPosition = Vector3.Zero;
            wreckage.Drop();
        }
        StartCoroutine(Deliver());
    }

    private IEnumerator Deliver()
    {
        yield return new WaitForSeconds(DeliverySeconds);
        if (truckAction != null) truckAction.Load();
        AllToolsOff();
        cleaningCharacter!.IsFree = true;
        actionDone = true;
    }

    private void AllToolsOff()
    {
        foreach (var part in _characterEvents)
        {
            part.ToggleTool(part.enterTool, false);
            part.ToggleTool(part.actionTool, false);
            part.ToggleTool(part.leaveTool, false);
        }
    }
}
