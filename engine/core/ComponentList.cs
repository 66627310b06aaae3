namespace Aftermath.Engine;

/// <summary>
/// Every live scene component of one kind, kept up to date as components are added and destroyed, in the order a walk
/// over the objects would find them (object creation order, then the object's own order). For code that wants all of
/// a kind every frame, such as the renderer's meshes, particles and lights, so that no one walks every object to find
/// them. Components of inactive objects are included: readers check <see cref="Behaviour.isActiveAndEnabled"/>, which
/// is also false for a component destroyed earlier in the frame (the list drops those at the end of the frame).
/// </summary>
public sealed class ComponentList<T> : IComponentList where T : Component
{
    private readonly List<T> items = new();

    public int Count => items.Count;

    public T this[int index] => items[index];

    void IComponentList.Offer(Component component) => Offer(component);

    internal void Offer(Component component)
    {
        if (component is not T match) return;
        int at = items.Count;
        // Components mostly arrive on the newest object, after everything already listed.
        if (at > 0 && !ComesBefore(items[at - 1], match))
        {
            int lo = 0, hi = at;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (ComesBefore(items[mid], match)) lo = mid + 1; else hi = mid;
            }
            at = lo;
        }
        items.Insert(at, match);
    }

    // Instance ids grow with creation, so they order objects (and components within one object) as the object list does.
    private static bool ComesBefore(Component a, Component b)
    {
        int ga = a.gameObject.GetInstanceID(), gb = b.gameObject.GetInstanceID();
        return ga != gb ? ga < gb : a.GetInstanceID() < b.GetInstanceID();
    }

    void IComponentList.DropDestroyed() => items.RemoveAll(static c => c.IsDestroyed);
}
