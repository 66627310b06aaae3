using Aftermath.Engine;
using IdleFramework;

/// <summary>
/// One run of a crew member, as the rescue and clean runs share it: walk to the work, a timed step (one sale of the
/// bonus product at its end, after which the work counts as done), a wait in the vehicle's queue, the carry to the
/// vehicle. The kinds add their looks and what they carry through the step hooks.
/// </summary>
public abstract class CrewRunAction : CharacterAction
{
    public float duration;
    public TruckAction? truckAction;
    public ProductController? bonusProduct;
    public MoveToTargetAction? enter;
    public TimerAction? timer;
    public MoveToTargetAction? leave;
    public WaitForTruckAction? waitForTruck;
    public bool actionDone;
    public SaveManager.InvalidateStateEvent onInvalidateState = new();

    /// <summary>The crew member that runs this run.</summary>
    protected abstract Character? Worker { get; }

    /// <summary>Where the worker stands to do the work, and what it faces there; none when the work is gone.</summary>
    protected abstract Transform? WorkPosition { get; }

    protected abstract Transform? WorkFacing { get; }

    protected Truck? Vehicle => truckAction != null ? truckAction.truck : null;

    // Built at activation, when the manager has set every field.
    protected override void Awake()
    {
        var worker = Worker;
        var workPosition = WorkPosition;
        if (worker == null || workPosition == null) return;
        Prepare(worker);
        var movement = worker.CharacterMovement;
        var vehicle = Vehicle;

        enter = CreateAction<MoveToTargetAction>();
        enter.characterMovement = movement;
        enter.target = workPosition;
        enter.direction = WorkFacing;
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
        leave.onBegin.AddListener(OnLeaveBegin);
        leave.onAction.AddListener(OnLeaveAction);
        leave.onEnd.AddListener(OnLeaveEnd);
    }

    /// <summary>Finds the worker's looks before the sub-actions are built.</summary>
    protected virtual void Prepare(Character worker)
    {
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
        var vehicle = Vehicle;
        if (leave != null && vehicle != null) leave.target = vehicle.loadPosition;
        if (timer != null) timer.duration = duration;
    }

    protected virtual void OnEnterBegin() => Worker!.IsFree = false;

    protected abstract void OnEnterAction();

    protected virtual void OnEnterEnd() => timer!.Begin();

    protected virtual void OnTimerBegin()
    {
    }

    protected abstract void OnTimerAction();

    /// <summary>The work is done: the bonus sale with its coin burst, the saved state told, then the queue at the vehicle.</summary>
    protected virtual void OnTimerEnd()
    {
        var product = bonusProduct;
        if (product != null)
        {
            var game = IdleManager.Instance;
            if (game != null) game.MakeSale(product);
            var blast = Worker!.GetComponentInChildren<MoneyBlast>();
            if (blast != null) blast.Activate(product);
        }
        onInvalidateState.Invoke();
        waitForTruck!.Begin();
    }

    private void OnWaitAction()
    {
        var icon = Worker!.waitIcon;
        if (icon != null) icon.gameObject.SetActive(waitForTruck!.CurrentState == State.Action);
    }

    private void OnWaitEnd() => leave!.Begin();

    protected virtual void OnLeaveBegin()
    {
    }

    protected abstract void OnLeaveAction();

    protected abstract void OnLeaveEnd();

    /// <summary>Counts the delivery and frees the worker; the run ends at its next action step.</summary>
    protected void Delivered()
    {
        if (truckAction != null) truckAction.Load();
        Worker!.IsFree = true;
        actionDone = true;
    }
}
