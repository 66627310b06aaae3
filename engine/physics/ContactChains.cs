namespace Aftermath.Engine;

/// <summary>
/// Which colliders touch which: each collider heads a chain of entries (one per collider it touches) in one shared
/// array, with a free chain for ended contacts. Pieces meeting a trigger for the first time (newly dropped bodies,
/// carried loads) then allocate nothing; the array only grows when more contacts exist at once than it has room for.
/// </summary>
internal sealed class ContactChains
{
    private struct Entry
    {
        public Collider? Other;
        public int Next;
    }

    private Entry[] entries = new Entry[64];
    private int used;
    private int free = -1;

    /// <summary>Makes room for <paramref name="count"/> entries in use at once (two per touching pair).</summary>
    public void Reserve(int count)
    {
        if (entries.Length < count) Array.Resize(ref entries, Math.Max(count, entries.Length * 2));
    }

    public static int First(Collider c) => c.contactHead;

    public int Next(int entry) => entries[entry].Next;

    public Collider Other(int entry) => entries[entry].Other!;

    public bool Contains(Collider c, Collider other)
    {
        for (int e = c.contactHead; e >= 0; e = entries[e].Next)
            if (ReferenceEquals(entries[e].Other, other)) return true;
        return false;
    }

    public void Add(Collider c, Collider other)
    {
        int e;
        if (free >= 0)
        {
            e = free;
            free = entries[e].Next;
        }
        else
        {
            if (used == entries.Length) Array.Resize(ref entries, entries.Length * 2);
            e = used++;
        }
        entries[e] = new Entry { Other = other, Next = c.contactHead };
        c.contactHead = e;
    }

    /// <summary>Takes <paramref name="other"/> out of the contacts of <paramref name="c"/>.</summary>
    public void Remove(Collider c, Collider other)
    {
        int previous = -1;
        for (int e = c.contactHead; e >= 0; previous = e, e = entries[e].Next)
        {
            if (!ReferenceEquals(entries[e].Other, other)) continue;
            Unlink(c, previous, e);
            return;
        }
    }

    /// <summary>Takes <paramref name="entry"/> (which follows <paramref name="previous"/>, or heads the chain at -1) out of c's chain.</summary>
    public void Unlink(Collider c, int previous, int entry)
    {
        int next = entries[entry].Next;
        if (previous < 0) c.contactHead = next;
        else entries[previous].Next = next;
        entries[entry] = new Entry { Other = null, Next = free };
        free = entry;
    }

    public void Clear(Collider c)
    {
        while (c.contactHead >= 0) Unlink(c, -1, c.contactHead);
    }
}
