/// <summary>Waits until a load count reaches its maximum (the vehicle's stop).</summary>
public class LoadWaitAction : CharacterAction
{
    public int maxLoad;
    private int currentLoad;

    public int CurrentLoad => currentLoad;

    public bool Loaded() => currentLoad == maxLoad;

    public void Load() => currentLoad++;

    public void MaxLoad() => currentLoad = maxLoad;

    protected override void OnBegin()
    {
        base.OnBegin();
        currentLoad = 0;
    }

    protected override void OnAction()
    {
        if (currentLoad == maxLoad) NextState();
    }
}
