using Aftermath.Engine;

/// <summary>
/// Drives one vehicle from the enter point to the stop point, releases queued workers there first come first
/// served (one per frame, at most a load's worth per stop), leaves when the load is full, empties the bed at the
/// leave point, jumps back to the enter point, and comes in again only if its owner still requests it then.
/// </summary>
public class TruckAction : CharacterAction
{
    public Truck? truck;
    [ContentRange(0, 10_000)]
    public int maxLoad;
    public Transform? enterPosition;
    public Transform? stopPosition;
    public Transform? leavePosition;
    [SerializeField] private bool isFree = true;

    private readonly Queue<WaitForTruckAction> queue = new();
    private MoveToTargetAction? enter;
    private LoadWaitAction? loadWait;
    private MoveToTargetAction? leave;
    private int inQueue;
    private int maxQueue = 1;

    public bool IsFree
    {
        get => isFree;
        set => isFree = value;
    }

    public bool RequestTruck { get; set; }

    /// <summary>Deliveries counted at the current stop.</summary>
    public int CurrentLoad => loadWait?.CurrentLoad ?? 0;

    protected override void Awake()
    {
        // A load of none would never fill (the vehicle parks for ever, releasing nobody) or fill at once, empty, on
        // every stop: the smallest load that moves anything stands in for it.
        if (maxLoad < 1)
        {
            Debug.LogWarning($"The truck cycle \"{name}\" has a maxLoad of {maxLoad}; it carries loads of 1.");
            maxLoad = 1;
        }
        maxQueue = maxLoad;
        if (truck == null) return;
        truck.gameObject.SetActive(false);

        enter = CreateAction<MoveToTargetAction>();
        enter.characterMovement = truck.CharacterMovement;
        enter.target = stopPosition;
        enter.onBegin.AddListener(TakeControl);
        enter.onEnd.AddListener(Park);

        loadWait = CreateAction<LoadWaitAction>();
        loadWait.maxLoad = maxLoad;
        loadWait.onAction.AddListener(ReleaseWaiter);
        loadWait.onEnd.AddListener(Depart);

        leave = CreateAction<MoveToTargetAction>();
        leave.characterMovement = truck.CharacterMovement;
        leave.target = leavePosition;
        leave.onEnd.AddListener(FinishTrip);

        ResetTruck();
    }

    public void Enqueue(WaitForTruckAction action) => queue.Enqueue(action);

    /// <summary>Counts one delivery; a whole multiple of a stop's releases (below a full load) lets another batch go.</summary>
    public void Load()
    {
        if (loadWait == null) return;
        loadWait.Load();
        truck?.onLoad.Invoke();
        if (!loadWait.Loaded() && maxQueue != 0 && loadWait.CurrentLoad % maxQueue == 0) inQueue = 0;
    }

    /// <summary>Sends a parked vehicle off at its next frame with whatever it holds.</summary>
    public void MaxLoad() => loadWait?.MaxLoad();

    protected override void OnBegin()
    {
        base.OnBegin();
        if (truck == null) return;
        truck.gameObject.SetActive(true);
        enter?.Begin();
    }

    private void TakeControl()
    {
        var agent = truck?.Agent;
        if (agent == null) return;
        agent.updatePosition = true;
        agent.updateRotation = true;
    }

    private void Park()
    {
        loadWait?.Begin();
        isFree = true;
    }

    private void ReleaseWaiter()
    {
        if (queue.Count == 0 || inQueue >= maxQueue) return;
        inQueue++;
        queue.Dequeue().TruckReady();
    }

    private void Depart()
    {
        inQueue = 0;
        isFree = false;
        leave?.Begin();
        truck?.onDepart.Invoke();
    }

    private void FinishTrip()
    {
        ResetTruck();
        if (RequestTruck) Begin();
    }

    private void ResetTruck()
    {
        if (truck == null) return;
        var bed = truck.dropPosition;
        if (bed != null)
        {
            while (bed.childCount > 0)
            {
                var load = bed.GetChild(0);
                load.SetParent(null);
                Destroy(load.gameObject);
            }
        }
        if (enterPosition != null) truck.Agent?.Warp(enterPosition.position);
    }
}
