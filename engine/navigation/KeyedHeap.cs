namespace Aftermath.Engine;

/// <summary>
/// A binary min-heap of whole numbers by float keys, for the searches' open lists: its arrays are kept from one
/// search to the next, so that pushing allocates only while they grow.
/// </summary>
internal sealed class KeyedHeap(int capacity)
{
    private int[] items = new int[capacity];
    private float[] keys = new float[capacity];

    public int Count { get; private set; }

    /// <summary>The smallest key; only while <see cref="Count"/> is above zero.</summary>
    public float TopKey => keys[0];

    public void Clear() => Count = 0;

    /// <summary>Makes room for <paramref name="capacity"/> items at once, so that a large search later does not grow the arrays.</summary>
    public void Reserve(int capacity)
    {
        if (items.Length >= capacity) return;
        items = new int[capacity];
        keys = new float[capacity];
        Count = 0;
    }

    public void Push(int item, float key)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, Count * 2);
            Array.Resize(ref keys, Count * 2);
        }
        int i = Count++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (keys[up] <= key) break;
            items[i] = items[up];
            keys[i] = keys[up];
            i = up;
        }
        items[i] = item;
        keys[i] = key;
    }

    public int Pop()
    {
        int top = items[0];
        int count = --Count;
        if (count == 0) return top;
        int item = items[count];
        float key = keys[count];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && keys[child + 1] < keys[child]) child++;
            if (keys[child] >= key) break;
            items[i] = items[child];
            keys[i] = keys[child];
            i = child;
        }
        items[i] = item;
        keys[i] = key;
        return top;
    }
}
