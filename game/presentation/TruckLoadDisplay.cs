using System.Numerics;
using Aftermath.Engine;
using Object = Aftermath.Engine.Object;

/// <summary>
/// Shows how full a vehicle is: one slot object per delivery of the current stop (stretchers in the ambulance,
/// crates on the truck) and a heap that rises with the load. The truck cycle that drives this vehicle is found once,
/// when the vehicle first drives in.
/// </summary>
public sealed class TruckLoadDisplay : MonoBehaviour
{
    public GameObject[] slots = [];

    /// <summary>Scaled in height from <see cref="emptyHeight"/> to its modelled height as the load grows; hidden when empty.</summary>
    public Transform? heap;
    public float emptyHeight = 0.1f;

    private TruckAction? cycle;
    private Vector3 heapFull;
    private int shownLoad = -1;

    protected override void Awake()
    {
        if (heap != null) heapFull = heap.localScale;
    }

    protected override void Start()
    {
        var truck = GetComponent<Truck>();
        foreach (var candidate in Object.FindObjectsOfType<TruckAction>(includeInactive: true))
            if (candidate.truck == truck)
            {
                cycle = candidate;
                break;
            }
        Show(0);
    }

    protected override void LateUpdate()
    {
        if (cycle == null) return;
        Show(cycle.CurrentLoad);
    }

    private void Show(int load)
    {
        if (load == shownLoad) return;
        shownLoad = load;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] != null) slots[i].SetActive(i < load);
        if (heap == null) return;
        int capacity = cycle != null && cycle.maxLoad > 0 ? cycle.maxLoad : Math.Max(1, slots.Length);
        float fraction = Math.Clamp(load / (float)capacity, 0f, 1f);
        heap.gameObject.SetActive(load > 0);
        float height = emptyHeight + (1f - emptyHeight) * fraction;
        heap.localScale = new Vector3(heapFull.X, heapFull.Y * height, heapFull.Z);
    }
}
