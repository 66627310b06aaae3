using System.Collections.Concurrent;

namespace Aftermath.Engine;

/// <summary>
/// One of 64 bits for each component kind, so that an object can tell at a glance that it holds nothing of a kind: a
/// scene query skips most of a town's objects without looking through their components. Kinds share bits, so a bit
/// only says "perhaps"; the query still checks each component it does look at.
/// </summary>
internal static class KindBits
{
    private static readonly ConcurrentDictionary<Type, ulong> Masks = new();
    private static readonly ConcurrentDictionary<Type, int> Slots = new();
    private static int nextSlot;

    /// <summary>The bits of a kind and of every kind it also is: its bases and its interfaces.</summary>
    public static ulong MaskOf(Type kind) => Masks.GetOrAdd(kind, static k =>
    {
        ulong mask = 0;
        for (var t = k; t is not null; t = t.BaseType) mask |= BitOf(t);
        foreach (var i in k.GetInterfaces()) mask |= BitOf(i);
        return mask;
    });

    public static ulong BitOf(Type kind) => 1UL << (Slots.GetOrAdd(kind, static _ => Interlocked.Increment(ref nextSlot)) & 63);
}
