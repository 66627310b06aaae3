/// <summary>Queues at a truck cycle and waits until the parked vehicle releases it; serves one wait.</summary>
public class WaitForTruckAction : CharacterAction
{
    public TruckAction? truckAction;
    private bool truckReady;

    public void TruckReady() => truckReady = true;

    protected override void OnBegin()
    {
        base.OnBegin();
        truckAction?.Enqueue(this);
    }

    protected override void OnAction()
    {
        if (truckReady) NextState();
    }
}
